using Tessaro.Ads.Sdk;

namespace Tessaro.Ads;

/// <summary>The one kind of ad request the app makes.</summary>
internal static class AdRequests
{
    /// <summary>A fresh request with exactly one extra: "max_ad_content_rating" = "G".</summary>
    public static AdRequest Build() => new AdRequest.Builder().AddExtra("max_ad_content_rating", "G").Build();
}
