using System.Numerics;
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>
/// The splash scene's controller, on the loading bar: gives the run state its starting values,
/// copies four stored preferences into it, shows the splash in the stored theme, asks for the first
/// interstitial, then moves the bar in two legs and, when it arrives, prepares the banner and loads
/// the main scene. Where the stored instrument's sounds are still loading when the bar arrives (a
/// cold disk, a busy machine), the bar waits at its end for them, up to <see cref="MostSoundWait"/>,
/// so the first keys pressed are heard.
/// </summary>
public sealed class SplashLoading : Component
{
    /// <summary>The x of the second leg's target: the bar's end.</summary>
    private const float EndX = 6.15f;

    /// <summary>The longest the bar waits at its end for the stored instrument's sounds, in seconds.</summary>
    public const float MostSoundWait = 15f;

    /// <summary>Speed of the bar in world units per second; set to 3 when the scene starts.</summary>
    public float Loadingspeed;

    /// <summary>Where the bar is heading: first the point set in the scene, then the same point with x = 6.15.</summary>
    public Vector3 LoadingTarget;

    /// <summary>The splash in the gold theme.</summary>
    public SceneObject Goldcolor = null!;

    /// <summary>The splash in the silver theme.</summary>
    public SceneObject Silvercolor = null!;

    private int GoldSilver;
    private int Allkeysblock;
    private int Shareon;
    private int Rateon;
    private float soundWait;

    /// <inheritdoc />
    protected override void Start()
    {
        Global.HelpCount = 0;
        Global.BookMarks = 0;
        Global.ScrollKeysX = 0f;
        Global.ScrollDownX = 0f;

        GoldSilver = Prefs.GetInt(PrefKeys.Goldsilver);
        Allkeysblock = Prefs.GetInt(PrefKeys.Allkeyslock);
        Shareon = Prefs.GetInt(PrefKeys.Shareon);
        Rateon = Prefs.GetInt(PrefKeys.Rateon);

        // Every launch starts without note labels, dry, and without scrolling.
        Global.SignatureGlobalCountTemp = 0;
        Global.ReverberationGlobalCountTemp = 0;
        Global.ScrollGlobalCountTemp = 0;

        if (GoldSilver == 1)
        {
            Global.Gold = false;
            Goldcolor.SetActive(false);
            Silvercolor.SetActive(true);
        }
        else if (GoldSilver == 0)
        {
            Global.Gold = true;
            Goldcolor.SetActive(true);
            Silvercolor.SetActive(false);
        }

        Global.RewardedClicks = false;
        Global.RewardedOpenOne = false;
        Global.RewardedOpenTwo = false;
        Global.RewardedOpenThree = false;
        Global.RewardedOpenFour = false;

        if (Allkeysblock is 0 or 1)
            Global.Allkeysblock = Allkeysblock == 1;
        if (Shareon is 0 or 1)
            Global.ShareOff = Shareon == 1;
        if (Rateon is 0 or 1)
            Global.RateOff = Rateon == 1;

        Admanager.instance?.RequestFullScreenAd();

        Loadingspeed = 3.0f;

        Global.Count = 100;
        Global.Advert = 2;
        Global.ActiveExitModal = true;

        ReleaseWhiteKeys();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var position = SceneObject.MoveTowards(Owner.Position, LoadingTarget, Time.DeltaTime * Loadingspeed);
        Owner.Position = position;
        if (position == LoadingTarget && LoadingTarget.X != EndX)
        {
            // The second leg starts with the next frame.
            LoadingTarget = new Vector3(EndX, LoadingTarget.Y, LoadingTarget.Z);
        }
        else if (position == LoadingTarget && LoadingTarget.X == EndX)
        {
            if (SoundsComing() && soundWait < MostSoundWait)
            {
                soundWait += Time.DeltaTime;
                return;
            }
            // The banner is created and loaded here but never seen on the splash.
            Admanager.instance?.RequestBanner();
            Admanager.instance?.HideBanner();
            SceneLoader.Load(SceneNames.GamePiano);
        }
    }

    // The stored instrument's sounds are still being loaded or rendered.
    private bool SoundsComing() =>
        Game.Services.Has<Sound.SoundLibrary>()
        && Game.Services.Resolve<Sound.SoundLibrary>().IsPreparing(Math.Clamp(Prefs.GetInt(PrefKeys.Instrument), 0, 2));

    private static void ReleaseWhiteKeys()
    {
        Global.ZeroA = false;
        Global.ZeroB = false;
        Global.OneC = false;
        Global.OneD = false;
        Global.OneE = false;
        Global.OneF = false;
        Global.OneG = false;
        Global.OneA = false;
        Global.OneB = false;
        Global.TwoC = false;
        Global.TwoD = false;
        Global.TwoE = false;
        Global.TwoF = false;
        Global.TwoG = false;
        Global.TwoA = false;
        Global.TwoB = false;
        Global.ThreeC = false;
        Global.ThreeD = false;
        Global.ThreeE = false;
        Global.ThreeF = false;
        Global.ThreeG = false;
        Global.ThreeA = false;
        Global.ThreeB = false;
        Global.FourC = false;
        Global.FourD = false;
        Global.FourE = false;
        Global.FourF = false;
        Global.FourG = false;
        Global.FourA = false;
        Global.FourB = false;
        Global.FiveC = false;
        Global.FiveD = false;
        Global.FiveE = false;
        Global.FiveF = false;
        Global.FiveG = false;
        Global.FiveA = false;
        Global.FiveB = false;
        Global.SixC = false;
        Global.SixD = false;
        Global.SixE = false;
        Global.SixF = false;
        Global.SixG = false;
        Global.SixA = false;
        Global.SixB = false;
        Global.SevenC = false;
        Global.SevenD = false;
        Global.SevenE = false;
        Global.SevenF = false;
        Global.SevenG = false;
        Global.SevenA = false;
        Global.SevenB = false;
        Global.EightC = false;
    }
}
