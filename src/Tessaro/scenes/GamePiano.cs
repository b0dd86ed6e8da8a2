using System.Globalization;
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.UiKit;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>
/// The main scene's controller. At every start it dresses the scene from the preference store and
/// the run state (privacy notice, wood finish, indicators, theme pairs, highlight line, note labels,
/// scroll controls), runs the interstitial cadence and the rate-prompt counter; every frame it
/// watches the back key, shows the coin balance and stores a changed balance within half a second; it handles the privacy notice's two buttons
/// and stores the balance when the app quits.
/// </summary>
public sealed class GamePiano : Component
{
    /// <summary>First overlay of the help sequence.</summary>
    public SceneObject Help = null!;

    /// <summary>Left end block, white finish.</summary>
    public SceneObject BlockWhiteL = null!;

    /// <summary>Left end block, brown finish.</summary>
    public SceneObject BlockBrauL = null!;

    /// <summary>Left end block, dark finish.</summary>
    public SceneObject BlockDarkL = null!;

    /// <summary>Left end block, red finish.</summary>
    public SceneObject BlockRedL = null!;

    /// <summary>Right end block, white finish.</summary>
    public SceneObject BlockWhiteR = null!;

    /// <summary>Right end block, brown finish.</summary>
    public SceneObject BlockBrauR = null!;

    /// <summary>Right end block, dark finish.</summary>
    public SceneObject BlockDarkR = null!;

    /// <summary>Right end block, red finish.</summary>
    public SceneObject BlockRedR = null!;

    /// <summary>Shown while the electric piano is selected.</summary>
    public SceneObject RhodesDinamic = null!;

    /// <summary>Shown while the guitar is selected.</summary>
    public SceneObject GuitarDinamic = null!;

    /// <summary>The coin counter's colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>The coin counter's colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The privacy notice.</summary>
    public SceneObject PrivacyModal = null!;

    private int PrivacyFirstCount;

    /// <summary>The instrument indicator's label, gold.</summary>
    public SceneObject InstrumentGold = null!;

    /// <summary>The instrument indicator's label, silver.</summary>
    public SceneObject InstrumentSilver = null!;

    /// <summary>Grand piano mark, gold.</summary>
    public SceneObject InstGrandGold = null!;

    /// <summary>Grand piano mark, silver.</summary>
    public SceneObject InstGrandSilver = null!;

    /// <summary>Electric piano mark, gold.</summary>
    public SceneObject InstRhodesGold = null!;

    /// <summary>Electric piano mark, silver.</summary>
    public SceneObject InstRhodesSilver = null!;

    /// <summary>Guitar mark, gold.</summary>
    public SceneObject InstAcousticGold = null!;

    /// <summary>Guitar mark, silver.</summary>
    public SceneObject InstAcousticSilver = null!;

    /// <summary>Grand piano mark, black (brown finish).</summary>
    public SceneObject InstGrandBlack = null!;

    /// <summary>Electric piano mark, black (brown finish).</summary>
    public SceneObject InstRhodesBlack = null!;

    /// <summary>Guitar mark, black (brown finish).</summary>
    public SceneObject InstAcousticBlack = null!;

    /// <summary>The reverberation indicator's label, gold.</summary>
    public SceneObject ReverberationGold = null!;

    /// <summary>The reverberation indicator's label, silver.</summary>
    public SceneObject ReverberationSilver = null!;

    /// <summary>Dry mark, gold.</summary>
    public SceneObject ReverbOffGold = null!;

    /// <summary>Dry mark, silver.</summary>
    public SceneObject ReverbOffSilver = null!;

    /// <summary>Hall mark, gold.</summary>
    public SceneObject ReverbHallGold = null!;

    /// <summary>Hall mark, silver.</summary>
    public SceneObject ReverbHallSilver = null!;

    /// <summary>Dry mark, black (brown finish).</summary>
    public SceneObject ReverbOffBlack = null!;

    /// <summary>Hall mark, black (brown finish).</summary>
    public SceneObject ReverbHallBlack = null!;

    /// <summary>The logo, gold.</summary>
    public SceneObject LogoGold = null!;

    /// <summary>The logo, silver.</summary>
    public SceneObject LogoSilver = null!;

    /// <summary>The settings button's look, gold.</summary>
    public SceneObject SettingsGold = null!;

    /// <summary>The settings button's look, silver.</summary>
    public SceneObject SettingsSilver = null!;

    /// <summary>The coin counter's look, gold.</summary>
    public SceneObject ClicksGold = null!;

    /// <summary>The coin counter's look, silver.</summary>
    public SceneObject ClicksSilver = null!;

    /// <summary>The rating control's look, gold.</summary>
    public SceneObject RateGold = null!;

    /// <summary>The rating control's look, silver.</summary>
    public SceneObject RateSilver = null!;

    /// <summary>The marker's note-step look, gold.</summary>
    public SceneObject ScrollNoteGold = null!;

    /// <summary>The marker's note-step look, silver.</summary>
    public SceneObject ScrollNoteSilver = null!;

    /// <summary>The marker's octave-step look, gold.</summary>
    public SceneObject ScrollOctaveGold = null!;

    /// <summary>The marker's octave-step look, silver.</summary>
    public SceneObject ScrollOctaveSilver = null!;

    /// <summary>The left arrow's note-step look, gold.</summary>
    public SceneObject ScrollNoteLeftGold = null!;

    /// <summary>The left arrow's note-step look, silver.</summary>
    public SceneObject ScrollNoteLeftSilver = null!;

    /// <summary>The left arrow's octave-step look, gold.</summary>
    public SceneObject ScrollOctaveLeftGold = null!;

    /// <summary>The left arrow's octave-step look, silver.</summary>
    public SceneObject ScrollOctaveLeftSilver = null!;

    /// <summary>The right arrow's note-step look, gold.</summary>
    public SceneObject ScrollNoteRightGold = null!;

    /// <summary>The right arrow's note-step look, silver.</summary>
    public SceneObject ScrollNoteRightSilver = null!;

    /// <summary>The right arrow's octave-step look, gold.</summary>
    public SceneObject ScrollOctaveRightGold = null!;

    /// <summary>The right arrow's octave-step look, silver.</summary>
    public SceneObject ScrollOctaveRightSilver = null!;

    /// <summary>The coin counter.</summary>
    public Text ClicksText = null!;

    /// <summary><c>Global.Advert</c> as read at this start.</summary>
    public int AdsFullScrin;

    /// <summary>The exit dialog.</summary>
    public SceneObject ExitModal = null!;

    /// <summary>The rate prompt.</summary>
    public SceneObject RateModal = null!;

    /// <summary>Text note labels.</summary>
    public SceneObject SignatureText = null!;

    /// <summary>Coloured note labels: the colours.</summary>
    public SceneObject SignatureColor = null!;

    /// <summary>Coloured note labels: the letters on them.</summary>
    public SceneObject SignatureTextColor = null!;

    private int SignatureCount;

    /// <summary>The position marker under the keyboard.</summary>
    public SceneObject ScrollDown = null!;

    /// <summary>The left scroll arrow.</summary>
    public SceneObject ScrollLeft = null!;

    /// <summary>The right scroll arrow.</summary>
    public SceneObject ScrollRight = null!;

    /// <summary>The marker's one-white-key variant.</summary>
    public SceneObject ScrollNoteDown = null!;

    /// <summary>The marker's one-octave variant.</summary>
    public SceneObject ScrollOctaveDown = null!;

    /// <summary>The left arrow's one-white-key variant.</summary>
    public SceneObject ScrollNoteLeft = null!;

    /// <summary>The left arrow's one-octave variant.</summary>
    public SceneObject ScrollOctaveLeft = null!;

    /// <summary>The right arrow's one-white-key variant.</summary>
    public SceneObject ScrollNoteRight = null!;

    /// <summary>The right arrow's one-octave variant.</summary>
    public SceneObject ScrollOctaveRight = null!;

    private int ScrollCount;

    /// <summary>The red highlight line.</summary>
    public SceneObject LineRed = null!;

    /// <summary>The blue highlight line.</summary>
    public SceneObject LineBlue = null!;

    /// <summary>The green highlight line.</summary>
    public SceneObject LineGreen = null!;

    /// <summary>The yellow highlight line.</summary>
    public SceneObject LineYellow = null!;

    /// <summary>The dark grey highlight line.</summary>
    public SceneObject LineDarkgray = null!;

    /// <summary>Upper wood image, white finish.</summary>
    public SceneObject WoodWhiteUp = null!;

    /// <summary>Lower wood image, white finish.</summary>
    public SceneObject WoodWhiteDown = null!;

    /// <summary>Upper wood image, brown finish.</summary>
    public SceneObject WoodBrauUp = null!;

    /// <summary>Lower wood image, brown finish.</summary>
    public SceneObject WoodBrauDown = null!;

    /// <summary>Upper wood image, dark finish.</summary>
    public SceneObject WoodDarkUp = null!;

    /// <summary>Lower wood image, dark finish.</summary>
    public SceneObject WoodDarkDown = null!;

    /// <summary>Upper wood image, red finish.</summary>
    public SceneObject WoodRedUp = null!;

    /// <summary>Lower wood image, red finish.</summary>
    public SceneObject WoodRedDown = null!;

    private int WoodCount;
    private int InstCount;
    private int Colorstyleselect;
    private int Pianorateoff;
    private int Pianoratecount;

    // Game time at which the balance first differed from the stored one, or below 0 when they agree.
    private float unsavedSince = -1f;

    /// <summary>
    /// How long a changed balance may stay in memory only. The clock starts at the first unstored
    /// press, so a run of presses is gathered into one write and steady playing is still stored
    /// twice a second; the write itself happens off the frame, in the store.
    /// </summary>
    public const float CoinStoreDelay = 0.4f;

    /// <summary>The scene's start, step by step in its fixed order: each step may read what the ones before it set.</summary>
    protected override void Start()
    {
        ShowPrivacyNotice();
        ChooseInstrument();
        DressStoredFinish();
        PairThemes();
        ReadStoredValues();
        HideBanner();
        StepInterstitials();
        ShowStyleLine();
        CountRatePrompt();
        ShowNoteLabels();
        ShowScrollControls();
    }

    // Privacy notice.
    private void ShowPrivacyNotice()
    {
        PrivacyFirstCount = Prefs.GetInt(PrefKeys.Privacyfirst);
        if (PrivacyFirstCount == 1)
            PrivacyModal.SetActive(false);
        else if (PrivacyFirstCount == 0)
            PrivacyModal.SetActive(true);
    }

    // Finish and instrument; from here on the note player plays the stored instrument.
    private void ChooseInstrument()
    {
        WoodCount = Prefs.GetInt(PrefKeys.Wood);
        InstCount = Prefs.GetInt(PrefKeys.Instrument);
        Global.InstrumentCount = Prefs.GetInt(PrefKeys.Instrument);
        // The sound bank holds only the instruments in use (a split's or a layer's second one too);
        // the settings pages have already asked for a new choice to be loaded, so this only
        // catches a choice made some other way.
        Game.Services.Resolve<SoundLibrary>().Choose(Global.InstrumentCount, PlayingSettings.SecondInstrument);
    }

    // Finish, indicators and counter colour, for a known finish only.
    private void DressStoredFinish()
    {
        if (WoodCount is >= 0 and <= 3)
            DressFinish(WoodCount, InstCount, Global.ReverberationGlobalCountTemp);
    }

    // Theme pairs that do not depend on the finish.
    private void PairThemes()
    {
        bool gold = Global.Gold;
        Pair(LogoGold, LogoSilver, gold);
        Pair(SettingsGold, SettingsSilver, gold);
        Pair(ClicksGold, ClicksSilver, gold);
        Pair(RateGold, RateSilver, gold);
        Pair(ScrollNoteGold, ScrollNoteSilver, gold);
        Pair(ScrollOctaveGold, ScrollOctaveSilver, gold);
        Pair(ScrollNoteLeftGold, ScrollNoteLeftSilver, gold);
        Pair(ScrollOctaveLeftGold, ScrollOctaveLeftSilver, gold);
        Pair(ScrollNoteRightGold, ScrollNoteRightSilver, gold);
        Pair(ScrollOctaveRightGold, ScrollOctaveRightSilver, gold);
    }

    // The rest of the stored values.
    private void ReadStoredValues()
    {
        Colorstyleselect = Prefs.GetInt(PrefKeys.Colorstyleselect);
        Pianorateoff = Prefs.GetInt(PrefKeys.Pianorateoff);
        Pianoratecount = Prefs.GetInt(PrefKeys.Pianoratecount);
        AdsFullScrin = Global.Advert;
        Global.ClicksCount = Coins.Stored();
        unsavedSince = -1f;
    }

    // The banner belongs to the settings pages.
    private void HideBanner()
    {
        Admanager.instance?.HideBanner();
    }

    // Interstitial cadence.
    private void StepInterstitials()
    {
        if (!Global.Allkeysblock)
        {
            if (AdsFullScrin >= Global.Count)
            {
                Global.Count++;
            }
            else if (PrivacyFirstCount == 1)
            {
                // The cadence restarts whether or not an ad had finished loading.
                Admanager.instance?.ShowFullScreenAd();
                Global.Count = 1;
                Admanager.instance?.RequestFullScreenAd();
            }
        }
    }

    // Highlight line of the colour style.
    private void ShowStyleLine()
    {
        if (Colorstyleselect is >= 0 and <= 4)
        {
            LineRed.SetActive(Colorstyleselect == 0);
            LineBlue.SetActive(Colorstyleselect == 1);
            LineGreen.SetActive(Colorstyleselect == 2);
            LineYellow.SetActive(Colorstyleselect == 3);
            LineDarkgray.SetActive(Colorstyleselect == 4);
        }
    }

    // Rate prompt counter.
    private void CountRatePrompt()
    {
        if (Pianorateoff == 0)
        {
            if (Pianoratecount == 0)
            {
                Global.RateCount = 1;
                Prefs.SetInt(PrefKeys.Pianoratecount, 1);
            }
            else
            {
                Global.RateCount = Pianoratecount;
                if (Pianoratecount > 9)
                {
                    RateModal.SetActive(true);
                    Global.ActiveExitModal = false;
                }
                else
                {
                    Global.RateCount = Pianoratecount + 1;
                    Prefs.SetInt(PrefKeys.Pianoratecount, Pianoratecount + 1);
                }
            }
        }
    }

    // Note labels.
    private void ShowNoteLabels()
    {
        SignatureCount = Global.SignatureGlobalCountTemp;
        if (SignatureCount == 0)
        {
            SignatureText.SetActive(false);
            SignatureColor.SetActive(false);
            SignatureTextColor.SetActive(false);
        }
        else if (SignatureCount == 1)
        {
            SignatureText.SetActive(true);
            SignatureColor.SetActive(false);
            SignatureTextColor.SetActive(false);
        }
        else if (SignatureCount == 2)
        {
            SignatureText.SetActive(false);
            SignatureColor.SetActive(true);
            SignatureTextColor.SetActive(true);
        }
    }

    // Scroll controls.
    private void ShowScrollControls()
    {
        ScrollCount = Global.ScrollGlobalCountTemp;
        if (ScrollCount == 0)
        {
            ScrollDown.SetActive(false);
            ScrollLeft.SetActive(false);
            ScrollRight.SetActive(false);
        }
        else if (ScrollCount is 1 or 2)
        {
            bool octave = ScrollCount == 2;
            ScrollDown.SetActive(true);
            ScrollLeft.SetActive(true);
            ScrollRight.SetActive(true);
            ScrollNoteDown.SetActive(!octave);
            ScrollNoteLeft.SetActive(!octave);
            ScrollNoteRight.SetActive(!octave);
            ScrollOctaveDown.SetActive(octave);
            ScrollOctaveLeft.SetActive(octave);
            ScrollOctaveRight.SetActive(octave);
        }
    
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Over a dialog the back key is the dialog's (Escape cancels it): it never opens another on top.
        if (Game.Input.BackHeld && !DialogKeys.AnyOpen(Game))
        {
            if (Global.ActiveExitModal)
            {
                Prefs.SetInt(PrefKeys.Coin, Global.ClicksCount);
                ExitModal.SetActive(true);
            }
            else
            {
                ExitModal.SetActive(false);
            }
        }
        UiKit.FitText.Set(ClicksText, Coins.Format(Global.ClicksCount), PianoHud.CounterSize);
        StoreChangedBalance();
    }

    // Coins earned by playing reach the store soon after they are earned, so a killed process
    // loses none of them.
    private void StoreChangedBalance()
    {
        if (Global.ClicksCount == Prefs.GetInt(PrefKeys.Coin))
        {
            unsavedSince = -1f;
            return;
        }
        float now = Engine.Time.Now;
        if (unsavedSince < 0f)
            unsavedSince = now;
        else if (now - unsavedSince >= CoinStoreDelay)
        {
            Prefs.SetInt(PrefKeys.Coin, Global.ClicksCount);
            unsavedSince = -1f;
        }
    }

    /// <summary>The privacy notice's button that opens the policy: click, then open the privacy-policy page.</summary>
    public void ReadPrivacy()
    {
        AudioController.acInstance?.PlayClick();
        App.OpenUrl(Game.Services.Resolve<AppConfig>().PrivacyUrl);
    }

    /// <summary>The privacy notice's accept button: click, store the acceptance, hide the notice and start the help sequence.</summary>
    public void AcceptPrivacy()
    {
        AudioController.acInstance?.PlayClick();
        Prefs.SetInt(PrefKeys.Privacyfirst, 1);
        PrivacyModal.SetActive(false);
        Help.SetActive(true);
        Global.HelpCount = 1;
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => Prefs.SetInt(PrefKeys.Coin, Global.ClicksCount);

    private void DressFinish(int finish, int instrument, int reverb)
    {
        bool black = finish == 1;
        bool gold = Global.Gold;

        // Wood images and end blocks: the white finish has brown blocks and the brown finish white ones.
        switch (finish)
        {
            case 0:
                WoodWhiteUp.SetActive(true);
                WoodWhiteDown.SetActive(true);
                WoodBrauUp.SetActive(false);
                WoodBrauDown.SetActive(false);
                ShowBlocks(BlockBrauL, BlockBrauR);
                break;
            case 1:
                WoodBrauUp.SetActive(true);
                WoodBrauDown.SetActive(true);
                WoodWhiteUp.SetActive(false);
                WoodWhiteDown.SetActive(false);
                ShowBlocks(BlockWhiteL, BlockWhiteR);
                break;
            case 2:
                WoodDarkUp.SetActive(true);
                WoodDarkDown.SetActive(true);
                ShowBlocks(BlockDarkL, BlockDarkR);
                break;
            default:
                WoodRedUp.SetActive(true);
                WoodRedDown.SetActive(true);
                ShowBlocks(BlockRedL, BlockRedR);
                break;
        }

        Pair(InstrumentGold, InstrumentSilver, gold);
        Pair(ReverberationGold, ReverberationSilver, gold);

        ClicksText.Color = black ? new Color(0f, 0f, 0f, 1f) : gold ? GoldColor : SilverColor;

        // Instrument marks.
        if (!black)
        {
            InstGrandBlack.SetActive(false);
            InstRhodesBlack.SetActive(false);
            InstAcousticBlack.SetActive(false);
            if (instrument is >= 0 and <= 2)
            {
                InstGrandGold.SetActive(gold && instrument == 0);
                InstRhodesGold.SetActive(gold && instrument == 1);
                InstAcousticGold.SetActive(gold && instrument == 2);
                InstGrandSilver.SetActive(!gold && instrument == 0);
                InstRhodesSilver.SetActive(!gold && instrument == 1);
                InstAcousticSilver.SetActive(!gold && instrument == 2);
            }
        }
        else if (instrument is >= 0 and <= 2)
        {
            InstGrandGold.SetActive(false);
            InstRhodesGold.SetActive(false);
            InstAcousticGold.SetActive(false);
            InstGrandSilver.SetActive(false);
            InstRhodesSilver.SetActive(false);
            InstAcousticSilver.SetActive(false);
            InstGrandBlack.SetActive(instrument == 0);
            InstRhodesBlack.SetActive(instrument == 1);
            InstAcousticBlack.SetActive(instrument == 2);
        }

        // Instrument extras.
        if (instrument is >= 0 and <= 2)
        {
            RhodesDinamic.SetActive(instrument == 1);
            GuitarDinamic.SetActive(instrument == 2);
        }

        // Reverberation marks.
        if (!black)
        {
            ReverbOffBlack.SetActive(false);
            ReverbHallBlack.SetActive(false);
            if (reverb is 0 or 1)
            {
                ReverbOffGold.SetActive(gold && reverb == 0);
                ReverbHallGold.SetActive(gold && reverb == 1);
                ReverbOffSilver.SetActive(!gold && reverb == 0);
                ReverbHallSilver.SetActive(!gold && reverb == 1);
            }
        }
        else if (reverb is 0 or 1)
        {
            ReverbOffGold.SetActive(false);
            ReverbOffSilver.SetActive(false);
            ReverbHallGold.SetActive(false);
            ReverbHallSilver.SetActive(false);
            ReverbOffBlack.SetActive(reverb == 0);
            ReverbHallBlack.SetActive(reverb == 1);
        }
    }

    private void ShowBlocks(SceneObject left, SceneObject right)
    {
        foreach (var block in new[] { BlockWhiteL, BlockBrauL, BlockDarkL, BlockRedL, BlockWhiteR, BlockBrauR, BlockDarkR, BlockRedR })
            block.SetActive(block == left || block == right);
    }

    private static void Pair(SceneObject gold, SceneObject silver, bool isGold)
    {
        gold.SetActive(isGold);
        silver.SetActive(!isGold);
    }
}
