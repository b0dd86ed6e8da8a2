using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Learning;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.Takes;
using Tessaro.State;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// The learning view over the main scene: a piece's notes fall onto the keys while a run goes
/// through it in one of the three modes. It opens a MIDI file on a worker (from the list of
/// pieces, the command line or a file dropped onto the window; a file that cannot be read gets one
/// line in the window and on standard error), puts the band of controls in the header's place and
/// shortens the keys, widens the keys in view to the piece's reach and keeps the coming notes in
/// view, hears every key the player strikes from any input on the note stream, lets the app play
/// the other hands in time (<see cref="AppHand"/>), lights the keys to strike, and at the end shows
/// the result, keeps the best one and pays the star bonus once per level.
/// </summary>
public sealed class LearningView : Component, IKeyHandler, INoteListener, IFileDropHandler
{
    private static bool openedAtStart;

    /// <summary>The keyboard the notes fall onto.</summary>
    public KeyboardView Keys = null!;

    /// <summary>The main scene's layout, which gives the band its place and shortens the keys.</summary>
    public PianoLayout Layout = null!;

    /// <summary>The keyboard's scroll, which the view moves to where the notes are.</summary>
    public Scroll Scroll = null!;

    /// <summary>The object the notes are drawn on.</summary>
    public SceneObject Field = null!;

    /// <summary>The field's drawing.</summary>
    public Canvas Canvas = null!;

    /// <summary>The band of controls and its root.</summary>
    public LearnBar Bar = null!;

    /// <summary>The lights on the keys to strike.</summary>
    public KeyLights Lights = null!;

    /// <summary>The result card.</summary>
    public ResultCard Card = null!;

    /// <summary>The list of pieces.</summary>
    public PiecesPanel Pieces = null!;

    /// <summary>The main scene's recording controls, which record a run as any playing and whose player a run stops.</summary>
    public TakeControls Takes = null!;

    /// <summary>The line in the window that tells of a file that cannot be opened.</summary>
    public LearnNotice Notice = null!;

    /// <summary>The host's clock in seconds; the Stopwatch's unless a test sets its own.</summary>
    public Func<double> Clock = AppHand.Now;

    private readonly AppHand hand = new();
    private NoteStream stream = null!;
    private readonly FallingNotes notes = new();
    private readonly Hand?[] lightHands = new Hand?[KeyTable.Count];
    private Task<(Piece? Piece, string? Problem)>? loading;
    private (string Path, LearningMode Mode, Hands Hands) asked;
    private Piece? piece;
    private LearningTimeline? run;
    private bool finished;
    private bool exitWas;
    private bool backHeld;
    private bool restoreExit;
    private int widen;
    private (int First, int Last) reach;
    private static readonly string? Trace = Environment.GetEnvironmentVariable("TESSARO_TRACE_LEARNING") == "1" ? "" : null;
    private double movedAt = -1;

    /// <summary>The learning view of the scene on screen, or null.</summary>
    public static LearningView? Active { get; private set; }

    /// <summary>True while a piece is open.</summary>
    public bool IsOpen => run != null;

    private SceneObject? middleC;

    /// <summary>The run, while a piece is open.</summary>
    public LearningTimeline? Run => run;

    /// <summary>The bar the loop's start was marked at, until its end is marked; null for none.</summary>
    public int? LoopMark { get; private set; }

    /// <summary>The path of the piece open, or null.</summary>
    public string? PiecePath => run == null ? null : asked.Path;

    /// <summary>The app's hand (for tests and the bench).</summary>
    public AppHand AppHand => hand;

    /// <summary>The notes' drawing (for tests and the bench).</summary>
    public FallingNotes Notes => notes;

    /// <summary>The library of pieces and results among the game's services, or null where the host provided none.</summary>
    public LearningLibrary? Library => Game.Services.Has<LearningLibrary>() ? Game.Services.Resolve<LearningLibrary>() : null;

    /// <summary>Opens the MIDI file at <paramref name="path"/> as a piece (read on a worker) and starts a run in <paramref name="mode"/> for <paramref name="hands"/>.</summary>
    public void Open(string path, LearningMode mode = LearningMode.Wait, Hands hands = Hands.Both)
    {
        asked = (path, mode, hands);
        loading = Task.Run<(Piece?, string?)>(() =>
        {
            try
            {
                return (Piece.Load(path), null);
            }
            catch (PieceFileException e)
            {
                return (null, e.Message);
            }
            catch (OutOfMemoryException)
            {
                return (null, $"{path} cannot be opened as a piece: there is not memory enough to read it.");
            }
        });
    }

    /// <summary>Starts a run of <paramref name="p"/> (read from <paramref name="path"/>) at once.</summary>
    public void Begin(Piece p, string path, LearningMode mode = LearningMode.Wait, Hands hands = Hands.Both)
    {
        End();
        asked = (path, mode, hands);
        Takes.Player?.Stop();
        piece = p;
        run = new LearningTimeline(p, mode, hands);
        finished = false;
        LoopMark = null;
        Card.Hide();
        if (!restoreExit)
            exitWas = Global.ActiveExitModal;
        restoreExit = false;
        Global.ActiveExitModal = false;
        // The keys in view hold the piece's whole reach, with a key to spare each side.
        reach = Reach(p);
        widen = Math.Clamp(KeyTable.All[reach.Last].WhiteIndex - KeyTable.All[reach.First].WhiteIndex + 3, PlayingSettings.MinKeysInView, PlayingSettings.MaxKeysInView);
        Field.SetActive(true);
        Bar.Owner.SetActive(true);
        Layout.SetBand((view, ppu) => Bar.Layout(view, ppu), widen);
        Centre(KeyTable.All[reach.First].WhiteIndex, KeyTable.All[reach.Last].WhiteIndex);
        stream.Add(this);
        notes.Colors = HandColors.Of(Global.Gold);
        run.Restart(Clock());
        Game.RequestFrame();
    }

    /// <summary>Closes the view: the app's keys come up, the header and the keys come back.</summary>
    public void Close()
    {
        AudioController.acInstance?.PlayClick();
        End();
        Card.Hide();
    }

    /// <summary>Pauses the run, or goes on; a run at its end starts again.</summary>
    public void PauseResume()
    {
        if (run == null)
            return;
        double now = Clock();
        if (run.IsFinished)
            Restart();
        else if (run.IsStarted && !run.IsPaused)
            run.Pause(now);
        else
            run.Resume(now);
    }

    /// <summary>Starts the run again from the lead-in (or the loop's first bar).</summary>
    public void Restart()
    {
        if (run == null)
            return;
        Card.Hide();
        finished = false;
        run.Restart(Clock());
    }

    /// <summary>Stops the run and shows its result so far.</summary>
    public void Stop()
    {
        if (run == null)
            return;
        run.Pause(Clock());
        hand.Stop(stream);
        Card.Show(piece!.Title, run.Result, null, default, stopped: true);
    }

    /// <summary>Listen, wait or play along from where the run stands.</summary>
    public void SetMode(LearningMode mode) => run?.SetMode(mode, Clock());

    /// <summary>The hands the player plays (in listen mode, this starts waiting for them).</summary>
    public void SetHands(Hands hands)
    {
        if (run == null)
            return;
        if (run.Mode == LearningMode.Listen)
            run.SetMode(LearningMode.Wait, Clock());
        run.SetHands(hands, Clock());
    }

    /// <summary>Faster or slower by <paramref name="steps"/> steps of 5 %.</summary>
    public void StepSpeed(int steps) => run?.SetSpeed(run.SpeedPercent + steps * LearningTimeline.SpeedStep, Clock());

    /// <summary>Marks the loop's first bar where the run stands, then its last (the loop plays), then clears it.</summary>
    public void StepLoop()
    {
        if (run == null)
            return;
        double now = Clock();
        if (run.IsLooping)
        {
            run.ClearLoop(now);
            LoopMark = null;
            return;
        }
        int bar = piece!.BarAt(Math.Max(0.0, run.Position));
        if (LoopMark is not int first)
        {
            LoopMark = bar;
            return;
        }
        LoopMark = null;
        run.SetLoop(Math.Min(first, bar), Math.Max(first, bar), now);
    }

    /// <summary>Moves the run by <paramref name="bars"/> bars.</summary>
    public void SeekBars(int bars)
    {
        if (run == null)
            return;
        int bar = piece!.BarAt(Math.Max(0.0, run.Position));
        run.SeekToBar(bar + bars, Clock());
    }

    /// <summary>Starts or ends a take, as the header's record button does.</summary>
    public void ToggleRecord() => Takes.ToggleRecord();

    /// <summary>
    /// Hears the note stream while a piece is open: the player's keys from every input (pointer,
    /// computer keys, MIDI) are struck and released in the run; the keys of a take playing back and
    /// the app's own are not the player's.
    /// </summary>
    public void OnNote(in NoteEvent e)
    {
        if (e.Source is NoteSource.Take or NoteSource.Learning)
            return;
        if (e.Kind == NoteEventKind.KeyDown)
            Struck(e.Key, e.Velocity);
        else if (e.Kind == NoteEventKind.KeyUp)
            Released(e.Key);
    }

    private void Struck(int key, int velocity)
    {
        if (run == null || finished)
            return;
        double now = Clock();
        bool waited = run.IsWaiting;
        run.Strike(key, velocity, now);
        if (waited && !run.IsWaiting)
        {
            movedAt = now;
            Game.RequestFrame();
        }
    }

    private void Released(int key) => run?.Release(key, Clock());

    /// <inheritdoc />
    public void OnFileDropped(string path) => Open(path);

    /// <inheritdoc />
    public void OnKeyDown(Key key)
    {
        bool ctrl = Game.IsKeyDown(Key.LeftControl) || Game.IsKeyDown(Key.RightControl);
        if (LearningShortcuts.For(key, ctrl) is not { } command)
            return;
        if (command == LearningShortcuts.Command.Pieces)
        {
            Pieces.Open();
            return;
        }
        if (run == null || Pieces.IsOpen)
            return;
        switch (command)
        {
            case LearningShortcuts.Command.PauseResume:
                PauseResume();
                break;
            case LearningShortcuts.Command.Restart:
                Restart();
                break;
            case LearningShortcuts.Command.BarBack:
                SeekBars(-1);
                break;
            case LearningShortcuts.Command.BarOn:
                SeekBars(1);
                break;
            case LearningShortcuts.Command.Faster:
                StepSpeed(1);
                break;
            case LearningShortcuts.Command.Slower:
                StepSpeed(-1);
                break;
            case LearningShortcuts.Command.Loop:
                StepLoop();
                break;
            case LearningShortcuts.Command.Mode:
                SetMode(run.Mode switch { LearningMode.Listen => LearningMode.Wait, LearningMode.Wait => LearningMode.PlayAlong, _ => LearningMode.Listen });
                break;
            case LearningShortcuts.Command.Hands:
                SetHands(run.PlayerHands switch { Hands.Both => Hands.Right, Hands.Right => Hands.Left, _ => Hands.Both });
                break;
            case LearningShortcuts.Command.Close:
                break; // the back key: see Back

        }
    }

    /// <inheritdoc />
    public void OnKeyUp(Key key)
    {
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Active = this;
        stream = Game.Services.Resolve<NoteStream>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Field.SetActive(false);
        Bar.Owner.SetActive(false);
        if (!openedAtStart && Game.Services.Resolve<AppConfig>().LearnAtStart is { } first)
        {
            openedAtStart = true;
            Open(first);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The keys are shorter while a piece is open: middle C's dot would sit on its letter, and
        // the falling notes and the lit key show the middle anyway.
        middleC ??= Keys.Keys[KeyTable.All.First(k => k.Midi == 60).Index].FindChild("MiddleC");
        if (middleC != null && middleC.ActiveSelf == IsOpen)
            middleC.SetActive(!IsOpen);
        if (loading is { IsCompleted: true } done)
        {
            loading = null;
            var (p, problem) = done.IsFaulted ? (null, $"{asked.Path} cannot be opened as a piece ({done.Exception!.InnerException?.Message.TrimEnd('.')}).") : done.Result;
            if (p == null)
            {
                Game.Services.Platform.Report(problem!);
                Notice.Show(problem!);
            }
            else
            {
                if (p.DroppedNotes > 0)
                    Game.Services.Platform.Report($"{p.DroppedNotes} note{(p.DroppedNotes == 1 ? "" : "s")} of {p.Name} lie outside the 88 keys and are left out.");
                Pieces.Remember(asked.Path);
                Begin(p, asked.Path, asked.Mode, asked.Hands);
            }
        }
        else if (loading != null)
        {
            Game.RequestFrame();
        }
        Back();
        if (run == null)
            return;
        double now = Clock();
        run.Advance(now);
        if (!Card.IsOpen || run.Mode == LearningMode.Listen)
            hand.Take(run, now, stream);
        hand.Move(now, stream);
        if (movedAt >= 0 && Trace != null)
        {
            Game.Services.Platform.Report(FormattableString.Invariant($"learning: a strike at {movedAt:F4} s moved the piece on; the frame after it began at {now:F4} s, at {run.Position:F4} s of the piece"));
            movedAt = -1;
        }
        FollowNotes();
        Draw();
        var recording = Game.Services.Resolve<TakeLibrary>().Recording;
        Bar.Show(run, piece!.Title, recording != null, recording?.Elapsed ?? 0);
        if (run.IsFinished && !finished)
            Finish();
        if (run.IsStarted && !run.IsPaused && !run.IsFinished)
            Game.RequestFrame();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Active == this)
            Active = null;
        stream.Remove(this);
        if (run != null)
        {
            hand.Stop(stream);
            Global.ActiveExitModal |= exitWas;
        }
    }

    // The field from the keys' top edge to the band, across the view.
    private void Draw()
    {
        var view = Layout.View;
        float bottom = Layout.KeysTop, top = Layout.BandBottom;
        Field.Size = new System.Numerics.Vector2(view.X, MathF.Max(0.01f, top - bottom));
        Field.Position = new System.Numerics.Vector3(Game.Camera.Center.X, (top + bottom) / 2f, 0f);
        notes.Columns.Take(Keys);
        notes.Labels = Global.SignatureGlobalCountTemp is 1 or 2;
        notes.Felt = Palette(Prefs.GetInt(PrefKeys.Colorstyleselect));
        notes.Fill(Canvas, run!, bottom, top, Game.Camera.PixelsPerUnit);
        // The keys to strike now, lit in their hand's colour.
        Array.Clear(lightHands);
        var due = run!.Due;
        if (due.IndexOf(true) >= 0)
        {
            double window = LearningTimeline.Window * run.Speed;
            var (from, count) = piece!.NoteIndicesIn(run.Position - window, run.Position + window);
            var all = piece.Notes;
            for (int i = from; i < from + count; i++)
            {
                if (due[all[i].Key] && run.IsPlayerNote(i) && run.JudgementOf(i) == NoteJudgement.Pending)
                    lightHands[all[i].Key] ??= all[i].Hand;
            }
        }
        Lights.Show(lightHands, notes.Colors);
    }

    private static Engine.Graphics.Color? Palette(int style) => style is >= 0 and <= 4 ? UiKit.Palette.Lines[style] : null;

    // Keeps the keys of the notes of the next two seconds in view, moving the keyboard by whole keys.
    private void FollowNotes()
    {
        var (from, count) = piece!.NoteIndicesIn(run!.Position, run.Position + 2.0 * run.Speed);
        if (count == 0)
            return;
        var cam = Game.Camera;
        float viewLeft = cam.Center.X - cam.ViewWidth / 2f, viewRight = cam.Center.X + cam.ViewWidth / 2f;
        int low = int.MaxValue, high = int.MinValue;
        bool outside = false;
        var all = piece.Notes;
        for (int i = from; i < from + count; i++)
        {
            int k = all[i].Key;
            var r = Keys.Keys[k].WorldRect;
            outside |= r.X < viewLeft || r.X + r.Width > viewRight;
            int w = White(k);
            low = Math.Min(low, w);
            high = Math.Max(high, w);
        }
        if (outside)
            Centre(low, high);
    }

    // Puts white keys low to high in the middle of the view.
    private void Centre(int lowWhite, int highWhite)
    {
        float middle = (KeyboardLayout.WhiteCenterX(lowWhite) + KeyboardLayout.WhiteCenterX(highWhite)) / 2f;
        Scroll.ScrollTo(-middle);
    }

    private static int White(int key)
    {
        var k = KeyTable.All[key];
        return k.IsBlack ? KeyTable.All[key - 1].WhiteIndex : k.WhiteIndex;
    }

    private static (int First, int Last) Reach(Piece p)
    {
        int low = int.MaxValue, high = int.MinValue;
        foreach (var n in p.Notes)
        {
            low = Math.Min(low, n.Key);
            high = Math.Max(high, n.Key);
        }
        // A black key at an end counts with its white neighbour outside it.
        if (KeyTable.All[low].IsBlack)
            low--;
        if (KeyTable.All[high].IsBlack)
            high++;
        return (low, high);
    }

    private void Finish()
    {
        finished = true;
        var result = run!.Result;
        var library = Library;
        var record = library?.Store.Record(piece!.Name, result) ?? (result.Counts ? LearningRecord.After(null, result) : null);
        var award = StarBonus.Pay(Game.Services.Preferences, piece!.Name, Global.ClicksCount, result);
        Global.ClicksCount = award.Balance;
        hand.Stop(stream);
        Card.Show(piece.Title, result, record ?? library?.Store.Best(piece.Name), award, stopped: false);
        Pieces.ResultsChanged();
    }

    private void End()
    {
        if (run == null)
            return;
        hand.Stop(stream);
        run = null;
        piece = null;
        LoopMark = null;
        Canvas.Clear();
        Field.SetActive(false);
        Bar.Owner.SetActive(false);
        Array.Clear(lightHands);
        Lights.Show(lightHands, notes.Colors);
        Layout.SetBand(null, 0);
        stream.Remove(this);
        // The back key that closed the view must not open the exit dialog as well: the dialog comes back once it is let go.
        restoreExit = true;
    }

    private void Back()
    {
        bool held = Game.Input.BackHeld;
        if (held && !backHeld && (run != null || Card.IsOpen) && !Pieces.IsOpen)
        {
            if (Card.IsOpen && run == null)
                Card.Hide();
            else
                Close();
        }
        backHeld = held;
        if (!held && restoreExit && run == null && !Card.IsOpen)
        {
            restoreExit = false;
            Global.ActiveExitModal |= exitWas;
        }
    }
}
