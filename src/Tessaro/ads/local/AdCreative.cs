using Tessaro.Engine;
using Tessaro.State;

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
        new("Play with both hands",
            "Your computer keyboard is a piano too: two rows of letters play the keys in view.",
            "Two rows of letters play the keys",
            AdPicture.Letters, Color.FromHex(0x2E5A7A), Color.FromHex(0x0F2233)),
    };

    /// <summary>
    /// Whether the player already owns what this ad offers, read from the stored unlock keys
    /// (<paramref name="stored"/> gives a key's value): the guitar when "Instrument2" is 1, the
    /// electric piano when "Instrument1" is 1, the hall when "Element4" is 1, the labels when
    /// both kinds ("Element8", "Element9") are bought, the styles when every one of 1 to 19 is
    /// unlocked. What every player has (the letter keys) is never owned.
    /// </summary>
    public bool OwnedBy(Func<string, int> stored) => Picture switch
    {
        AdPicture.Guitar => stored(PrefKeys.Instrument2) == 1,
        AdPicture.Electric => stored(PrefKeys.Instrument1) == 1,
        AdPicture.Reverb => stored(PrefKeys.Element(4)) == 1,
        AdPicture.Labels => stored(PrefKeys.Element(8)) == 1 && stored(PrefKeys.Element(9)) == 1,
        AdPicture.Styles => AllStylesUnlocked(stored),
        _ => false,
    };

    private static bool AllStylesUnlocked(Func<string, int> stored)
    {
        for (int style = 1; style <= 19; style++)
        {
            if (stored(PrefKeys.Colorstyle(style)) != 1)
                return false;
        }
        return true;
    }
}

/// <summary>The drawings of the ad cards.</summary>
internal enum AdPicture
{
    Guitar,
    Reverb,
    Styles,
    Labels,
    Electric,
    Letters,
}
