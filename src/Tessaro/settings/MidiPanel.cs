using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Settings;

/// <summary>
/// The MIDI devices panel over the Playing page: the sequencer's ports the app listens to (inputs)
/// and plays into (outputs), each with a button that connects or disconnects it (remembered by the
/// port's name for later runs), the devices named on the command line while they are connected,
/// the channel MIDI out plays on ("Midichannel", 1 to 16) and the "Local sound" switch that
/// silences the app's own notes while another synthesizer plays them. Ports that are plugged in or
/// go while it is open appear and go at once; a page of rows at a time each way.
/// </summary>
public sealed class MidiPanel : Component
{
    /// <summary>Rows shown at once in each column.</summary>
    public const int RowsPerPage = 5;

    /// <summary>The panel's root, shown while it is open.</summary>
    public SceneObject Root = null!;

    /// <summary>The rows of the inputs' column, then the outputs'.</summary>
    public MidiPanelRow[] InputRows = Array.Empty<MidiPanelRow>(), OutputRows = Array.Empty<MidiPanelRow>();

    /// <summary>The line in each column while it has nothing to list.</summary>
    public Text? InputsEmpty, OutputsEmpty;

    /// <summary>The columns' titles and notes, hidden while there is no sequencer and nothing to list.</summary>
    public readonly List<SceneObject> Headings = new();

    /// <summary>The one line shown while the machine has no MIDI sequencer.</summary>
    public Text? NoSequencer;

    /// <summary>Where that line sits alone, in place of the rows, and below the rows of the devices listed.</summary>
    public float NoSequencerY, NoSequencerBelowY;

    /// <summary>The text of that line.</summary>
    public const string NoSequencerLine = "No MIDI sequencer on this machine, so there are no ports to list; --midi-in and --midi-out take a device or FIFO.";

    /// <summary>The pager's buttons.</summary>
    public SceneObject? PagePrev, PageNext;

    /// <summary>The page number.</summary>
    public Text? PageText;

    /// <summary>The channel's number.</summary>
    public Text? ChannelText;

    /// <summary>The "On" look of the local-sound switch.</summary>
    public SceneObject? LocalOn;

    /// <summary>The local-sound switch's state text.</summary>
    public Text? LocalText;

    private MidiPortList? list;
    private int page;
    private int shownVersion = -1;

    /// <summary>True while the panel is open.</summary>
    public bool IsOpen => Root != null && Root.ActiveSelf;

    /// <summary>The list the panel shows (the one the game's services hold now).</summary>
    public MidiPortList List
    {
        get
        {
            var now = Game.Services.Resolve<MidiPortList>();
            if (!ReferenceEquals(now, list))
            {
                list = now;
                shownVersion = -1;
            }
            return now;
        }
    }

    /// <summary>The page shown, from 0.</summary>
    public int Page => page;

    /// <summary>Opens the panel on its first page.</summary>
    public void Open()
    {
        PageSteps.Click();
        page = 0;
        Root.SetActive(true);
        List.Refresh();
        Draw();
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        PageSteps.Click();
        Root.SetActive(false);
    }

    /// <summary>Connects or disconnects the port in row <paramref name="row"/> of the page in one column.</summary>
    public void Toggle(MidiPortDirection direction, int row)
    {
        PageSteps.Click();
        List.Toggle(direction, page * RowsPerPage + row);
        List.Refresh();
        Draw();
    }

    /// <summary>Shows the next or previous page of rows.</summary>
    public void Turn(int by)
    {
        PageSteps.Click();
        page = Math.Clamp(page + by, 0, Pages - 1);
        Draw();
    }

    /// <summary>Moves MIDI out one channel up or down (1 to 16), stored at once.</summary>
    public void StepChannel(int by)
    {
        PageSteps.Click();
        int channel = Math.Clamp(PlayingSettings.MidiChannel + by, PlayingSettings.MinMidiChannel, PlayingSettings.MaxMidiChannel);
        Prefs.SetInt(PrefKeys.Midichannel, channel);
        Draw();
    }

    /// <summary>Turns the app's own sound on or off; turned off, what it still sounds stops.</summary>
    public void LocalSoundSwitch()
    {
        PageSteps.Click();
        bool on = !PlayingSettings.LocalSound;
        Prefs.SetInt(PrefKeys.Localsound, on ? 1 : 0);
        if (!on)
            AudioController.acInstance?.SoundOff();
        Draw();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsOpen)
            return;
        List.Refresh();
        if (List.Version != shownVersion)
        {
            page = Math.Clamp(page, 0, Pages - 1);
            Draw();
        }
    }

    private int Pages => Math.Max(1, (Math.Max(List.Inputs.Count, List.Outputs.Count) + RowsPerPage - 1) / RowsPerPage);

    private void Draw()
    {
        shownVersion = List.Version;
        bool sequencer = List.HasSequencer;
        DrawColumn(InputRows, List.Inputs, InputsEmpty, sequencer ? "No MIDI inputs found" : "");
        DrawColumn(OutputRows, List.Outputs, OutputsEmpty, sequencer ? "No MIDI outputs found" : "");
        // Without a sequencer the columns hold only the devices named on the command line: with
        // none, one line says why in place of two empty lists; with some, it sits below them.
        bool listed = List.Inputs.Count + List.Outputs.Count > 0;
        foreach (var h in Headings)
            h.SetActive(sequencer || listed);
        if (NoSequencer != null)
        {
            NoSequencer.Value = sequencer ? "" : NoSequencerLine;
            var at = NoSequencer.Owner.LocalPosition;
            NoSequencer.Owner.LocalPosition = at with { Y = listed ? NoSequencerBelowY : NoSequencerY };
        }
        bool paged = Pages > 1;
        PagePrev?.SetActive(paged);
        PageNext?.SetActive(paged);
        if (PageText != null)
            PageText.Value = paged ? $"{page + 1} / {Pages}" : "";
        if (ChannelText != null)
            ChannelText.Value = PlayingSettings.MidiChannel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool local = PlayingSettings.LocalSound;
        LocalOn?.SetActive(local);
        if (LocalText != null)
            LocalText.Value = local ? "On" : "Off";
    }

    private void DrawColumn(MidiPanelRow[] rows, IReadOnlyList<MidiPortRow> ports, Text? empty, string none)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int i = page * RowsPerPage + r;
            var row = rows[r];
            if (i >= ports.Count)
            {
                row.Root.SetActive(false);
                continue;
            }
            var p = ports[i];
            row.Root.SetActive(true);
            // A long port name is cut to its box; the whole name is what is connected and remembered.
            FitText.Cut(row.Name, p.Name);
            row.Button.SetActive(p.CanToggle);
            row.Caption.Value = p.Connected ? "Disconnect" : "Connect";
            row.State.Value = p.CanToggle ? "" : "Connected";
            row.Lit.SetActive(p.Connected);
        }
        if (empty != null)
            empty.Value = ports.Count == 0 ? none : "";
    }
}
