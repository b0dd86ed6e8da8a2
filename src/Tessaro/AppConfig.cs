using Tessaro.Takes;

namespace Tessaro;

/// <summary>
/// Settings of one run of the app that do not live in the preference store: the app's own web
/// addresses (the only addresses it ever opens), the ad layer's behaviour, and the sound bank.
/// </summary>
public sealed record AppConfig
{
    /// <summary>The app's web site; the privacy policy lives under "/privacy-policy/" on it.</summary>
    public string SiteUrl { get; init; } = "https://tessaro.app";

    /// <summary>The app's package identifier on the store.</summary>
    public string PackageId { get; init; } = "app.tessaro.piano";

    /// <summary>The store's web site.</summary>
    public string StoreWebUrl { get; init; } = "https://store.tessaro.app";

    /// <summary>The maker's developer name on the store.</summary>
    public string MakerId { get; init; } = "Korvane";

    /// <summary>The maker's page of apps on the store's web site.</summary>
    public string MakerPageUrl => StoreWebUrl.TrimEnd('/') + "/store/apps/developer?id=" + Uri.EscapeDataString(MakerId);

    /// <summary>The privacy-policy page.</summary>
    public string PrivacyUrl => SiteUrl.TrimEnd('/') + "/privacy-policy/";

    /// <summary>The app's page on the store's web site.</summary>
    public string StoreAppWebUrl => StoreWebUrl.TrimEnd('/') + "/store/apps/details?id=" + PackageId;

    /// <summary>Every ad load fails (no network), so the no-internet paths can be seen.</summary>
    public bool Offline { get; init; }

    /// <summary>How long an ad takes to load, in seconds.</summary>
    public float AdLoadSeconds { get; init; } = 1.5f;

    /// <summary>A SoundFont 2 file to render the instruments from; null to search the usual places.</summary>
    public string? SoundFontPath { get; init; }

    /// <summary>Where rendered sound banks are cached; null for no cache.</summary>
    public string? CacheDir { get; init; }

    /// <summary>The folder takes are kept in; null for the user's music folder (see <see cref="State.Takes.TakeFolder"/>).</summary>
    public string? TakesDir { get; init; }

    /// <summary>A MIDI file to play on the keys once the main scene is up, or null.</summary>
    public string? PlayAtStart { get; init; }
}
