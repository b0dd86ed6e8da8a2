using System.Numerics;
using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.State;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The "choose split" state of the main scene: asked for on the Playing page, it shows a banner over
/// the keys until a key is clicked, which becomes the upper side's lowest key ("Splitpoint", and
/// the keys are split from then on); the key still sounds and earns its coin as any press does.
/// Escape leaves the split point as it was (and opens no exit dialog meanwhile). A line says what
/// was chosen for a moment afterwards.
/// </summary>
public sealed class SplitChooser : Component, INoteListener
{
    /// <summary>How long the line saying what was chosen stays, in seconds.</summary>
    public const float ToldSeconds = 2.5f;

    /// <summary>The names of the instruments, as the indicators show them.</summary>
    public static readonly string[] InstrumentNames = { "Grand piano", "Electric piano", "Guitar" };

    /// <summary>The banner over the keys.</summary>
    public SceneObject Banner = null!;

    /// <summary>The banner's text.</summary>
    public Text BannerText = null!;

    /// <summary>The main scene's layout, whose keys the banner sits on.</summary>
    public PianoLayout? Layout;

    private NoteStream notes = null!;
    private PlayingChoices choice = null!;
    private readonly BackKeyWatch back = new();
    private bool listening;
    private bool exitWas;
    private float toldFor;

    /// <summary>True while a key is awaited.</summary>
    public bool Choosing => listening;

    /// <summary>Builds the chooser and its banner (hidden) into the main scene.</summary>
    public static SplitChooser Build(Scene scene, PianoLayout layout)
    {
        var root = scene.Create("SplitChooser");
        root.Layer = 45;
        var chooser = root.AddComponent<SplitChooser>();
        chooser.Layout = layout;
        var banner = Kit.Rect(root, "Banner", 0f, GamePianoScene.KeysTop - 0.5f, 9.4f, 0.62f, Color.FromHex(0x1C1814, 0.92f), Color.FromHex(0x100E0B, 0.92f), 0.18f, Color.FromHex(0xE0A33A), 0.025f);
        chooser.BannerText = Kit.Label(banner, "Text", 0f, 0f, 9.2f, 0.56f, "", 0.26f, Color.FromHex(0xF6E6C4), bold: true).GetComponent<Text>()!;
        chooser.Banner = banner;
        banner.SetActive(false);
        return chooser;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        notes = Game.Services.Resolve<NoteStream>();
        choice = Game.Services.Resolve<PlayingChoices>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (choice.ChoosingSplit)
            Begin();
    }

    /// <summary>Starts waiting for the key (the Playing page asks for it before opening the main scene).</summary>
    public void Begin()
    {
        choice.ChoosingSplit = true;
        if (!listening)
        {
            listening = true;
            notes.Add(this);
            // Escape belongs to the choice while it runs: it ends the choice, not the app.
            exitWas = Global.ActiveExitModal;
            Global.ActiveExitModal = false;
            back.Reset(Game.Input.BackHeld);
        }
        Show($"Click the key where the upper side begins (Escape keeps {PlayingControls.PitchName(PlayingSettings.SplitPoint)})");
        toldFor = 0f;
    }

    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (!listening || e.Kind != NoteEventKind.KeyDown || e.Source != NoteSource.Pointer || e.Slide)
            return;
        Game.Services.Preferences.SetInts((PrefKeys.Splitpoint, e.Midi), (PrefKeys.Splitmode, (int)SplitMode.Split));
        End();
        string lower = InstrumentNames[Math.Clamp(PlayingSettings.SplitInstrument, 0, 2)];
        string upper = InstrumentNames[Math.Clamp(Global.InstrumentCount, 0, 2)];
        string at = PlayingControls.PitchName(e.Midi);
        Show($"Split at {at}: {lower} below, {upper} from {at}");
        toldFor = ToldSeconds;
        // The second instrument's sounds load now, if they are not in already.
        Game.Services.Resolve<Sound.SoundLibrary>().Choose(Global.InstrumentCount, PlayingSettings.SecondInstrument);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The back key (Escape) ends the choice as it is let go, so the scene does not take it too.
        if (listening && back.LetGo(Game.Input.BackHeld))
        {
            End();
            Banner.SetActive(false);
        }
        if (toldFor > 0f)
        {
            toldFor -= Time.DeltaTime;
            if (toldFor <= 0f)
                Banner.SetActive(false);
        }
        if (Banner.ActiveSelf && Layout != null)
            Banner.LocalPosition = new Vector3(0f, Layout.KeysTop - 0.5f, 0f);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (listening)
            End();
    }

    private void End()
    {
        listening = false;
        choice.ChoosingSplit = false;
        notes.Remove(this);
        Global.ActiveExitModal |= exitWas;
    }

    private void Show(string text)
    {
        BannerText.Value = text;
        Banner.SetActive(true);
    }
}
