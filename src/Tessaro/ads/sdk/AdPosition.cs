namespace Tessaro.Ads.Sdk;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>The top edge of the screen.</summary>
    Top = 0,

    /// <summary>The bottom edge of the screen.</summary>
    Bottom = 1,
}
