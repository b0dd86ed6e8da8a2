using Tessaro.Engine;

namespace Tessaro.Ads.Local;

/// <summary>What an ad shows: one of the app's own features, a headline, a line about it and a picture.</summary>
internal sealed record AdCreative(string Headline, string Body, string BannerLine, AdPicture Picture, Color Top, Color Bottom)
{
    /// <summary>The app's own ads, served in turn.</summary>
    public static readonly AdCreative[] All =
    {
        new("Try the guitar",
            "An acoustic guitar with real string noise. Pick it on the Instruments page.",
            "Pick it on the Instruments page",
            AdPicture.Guitar, Color.FromHex(0x8A4B1F), Color.FromHex(0x3B1C0A)),
        new("Hall reverb",
            "Let every note ring like in a concert hall. Find it on the Elements page.",
            "Let every note ring",
            AdPicture.Reverb, Color.FromHex(0x2B3F8F), Color.FromHex(0x101840)),
        new("Twenty colour styles",
            "Five line colours on four wood finishes. Dress your piano on the Style page.",
            "Five colours on four woods",
            AdPicture.Styles, Color.FromHex(0x1F6F5C), Color.FromHex(0x0B2E27)),
        new("Note labels",
            "Learn every key by its name. Find the labels on the Elements page.",
            "Learn every key by its name",
            AdPicture.Labels, Color.FromHex(0x6A2C7A), Color.FromHex(0x2A0F33)),
        new("Electric piano",
            "A warm, bell-like electric piano. Find it on the Instruments page.",
            "Warm and bell-like",
            AdPicture.Electric, Color.FromHex(0x9A2E2E), Color.FromHex(0x3A0E0E)),
    };
}

/// <summary>The drawings of the ad cards.</summary>
internal enum AdPicture
{
    Guitar,
    Reverb,
    Styles,
    Labels,
    Electric,
}
