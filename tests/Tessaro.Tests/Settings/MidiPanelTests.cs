/*
 * Checks the MIDI panel by turning its visible rows into one line of text and comparing that with
 * the expected line. Open builds the rig, provides a port list over the test's fake ports, goes to
 * the page and opens the panel. A test then plugs or unplugs ports, runs a frame so that the panel
 * catches up, and presses the row buttons. Requests to the ports are read from the fake's log, and
 * the choices kept for later from the port memory.
 */
using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.State;
using Tessaro.Tests.Midi;

namespace Tessaro.Tests.Settings;

/// <summary>
/// The Playing page's MIDI devices panel, driven through its buttons against a sequencer's ports
/// set by the test: ports plugged in and out while it is open, connecting and disconnecting each,
/// the pages of a long list, and a machine with no sequencer.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MidiPanelTests
{
    /// <summary>
    /// Null ports stand for a machine with no sequencer; devices are those known without one. The
    /// caller owns the returned rig and has to dispose of it.
    /// </summary>
    private static (SettingsRig Rig, MidiPanel Panel, MidiPortMemory Memory) Open(FakePorts? ports, params (string Name, MidiPortDirection Direction)[] devices)
    {
        var rig = new SettingsRig();
        var services = rig.Host.Game.Services;
        var known = services.Resolve<MidiDevices>();
        foreach (var (name, direction) in devices)
            known.Add(name, direction);
        var memory = MidiPortMemory.ForRun();
        // Provided before the page opens, so that page and panel work from the test's ports and
        // from the same memory the test inspects.
        services.Provide(new MidiPortList(ports, known, memory));
        rig.Open(SceneNames.SettingsFive);
        rig.Click("MidiDevicesButton");
        var panel = rig.Host.Find("MidiPanel").GetComponent<MidiPanel>()!;
        Assert.True(panel.IsOpen);
        return (rig, panel, memory);
    }

    // The shown rows of a column: name, "*" when its lamp is lit, and its button's caption or its state.
    private static string Shown(MidiPanelRow[] rows) => string.Join(" | ", rows.Where(r => r.Root.ActiveInHierarchy).Select(r =>
        $"{r.Name.Value}{(r.Lit.ActiveSelf ? " *" : "")} [{(r.Button.ActiveSelf ? r.Caption.Value : r.State.Value)}]"));

    private static void Escape(SettingsRig rig)
    {
        // The desktop sends Escape as a key and as the back key together.
        rig.Host.Send(InputEvent.KeyChange(Key.Escape, true), InputEvent.Back(true));
        // The press gets a frame of its own before the release is sent; sent together, the two
        // could not be told apart by frame.
        rig.Host.Step();
        rig.Host.Send(InputEvent.KeyChange(Key.Escape, false), InputEvent.Back(false));
        rig.Host.Step(2);
    }

    [Fact]
    public void PortsPluggedInOrOutWhileItIsOpenShowAtOnceAndEachButtonConnectsOrDisconnectsAndIsRemembered()
    {
        var ports = new FakePorts();
        ports.Plug("Stage Piano MIDI 1", MidiPortDirection.Input, connected: true);
        ports.Plug("Midi Through Port-0", MidiPortDirection.Output);
        var (rig, panel, memory) = Open(ports);
        using var _ = rig;
        var page = rig.Host.Find("MidiDevices").GetComponent<Text>()!;
        Assert.Equal("Stage Piano MIDI 1 * [Disconnect]", Shown(panel.InputRows));
        Assert.Equal("Midi Through Port-0 [Connect]", Shown(panel.OutputRows));

        // A port plugged later can be listed earlier: after one frame this one takes row 0 and the
        // Stage Piano moves to row 1, which is the index clicked below.
        ports.Plug("Pad Controller MIDI 1", MidiPortDirection.Input);
        rig.Host.Step();
        Assert.Equal("Pad Controller MIDI 1 [Connect] | Stage Piano MIDI 1 * [Disconnect]", Shown(panel.InputRows));

        // Opening the panel has already cost clicks, so the two row buttons are counted from here.
        int clicks = rig.Clicks;
        rig.Host.Click(panel.OutputRows[0].Button);
        rig.Host.Click(panel.InputRows[1].Button);
        rig.Host.Step();
        Assert.Equal(clicks + 2, rig.Clicks);
        // The exact log shows one request for each button, in the order pressed, and none made by
        // the panel on its own.
        Assert.Equal(new[] { "connect Output Midi Through Port-0", "disconnect Input Stage Piano MIDI 1" }, ports.Asked);
        Assert.Equal("Pad Controller MIDI 1 [Connect] | Stage Piano MIDI 1 [Connect]", Shown(panel.InputRows));
        Assert.Equal("Midi Through Port-0 * [Disconnect]", Shown(panel.OutputRows));
        // Both answers are kept: true for a port the user connected, false for one the user
        // disconnected.
        Assert.True(memory.Choice("Midi Through Port-0", MidiPortDirection.Output));
        Assert.False(memory.Choice("Stage Piano MIDI 1", MidiPortDirection.Input));
        // The page's line names connected ports only, so the input just disconnected is gone from
        // it.
        Assert.Equal("Midi Through Port-0", page.Value);

        ports.Unplug("Pad Controller MIDI 1");
        ports.Unplug("Midi Through Port-0");
        rig.Host.Step();
        Assert.Equal("Stage Piano MIDI 1 [Connect]", Shown(panel.InputRows));
        Assert.Equal("", Shown(panel.OutputRows));
        Assert.Equal("No MIDI outputs found", panel.OutputsEmpty!.Value);
        // Ports remain but none is connected; once the last one is unplugged the line changes to
        // say that no device was found.
        Assert.Equal("None connected", page.Value);
        ports.Unplug("Stage Piano MIDI 1");
        rig.Host.Step();
        Assert.Equal("No MIDI inputs found", panel.InputsEmpty!.Value);
        Assert.Equal("No MIDI device found", page.Value);

        // Escape closes the panel and leaves the page; a second one leaves the page.
        Escape(rig);
        Assert.False(panel.IsOpen);
        Assert.Equal(SceneNames.SettingsFive, rig.Scene);
        Escape(rig);
        Assert.Equal(SceneNames.GamePiano, rig.Scene);
    }

    [Fact]
    public void ALongListGoesByPagesAndAPageThatEmptiesTurnsBack()
    {
        var ports = new FakePorts();
        // Two inputs more than fit on a page. The second page starts at Keys 6, so a page holds
        // five rows and there are seven ports.
        for (int i = 1; i <= MidiPanel.RowsPerPage + 2; i++)
            ports.Plug($"Keys {i}", MidiPortDirection.Input);
        ports.Plug("Synth", MidiPortDirection.Output);
        var (rig, panel, _) = Open(ports);
        using var __ = rig;
        Assert.Equal("1 / 2", panel.PageText!.Value);
        Assert.True(rig.Shown("MidiPageNext"));
        rig.Click("MidiPageNext");
        Assert.Equal("Keys 6 [Connect] | Keys 7 [Connect]", Shown(panel.InputRows));
        Assert.Equal("", Shown(panel.OutputRows));
        Assert.Equal("", panel.OutputsEmpty!.Value); // the list goes on, on the first page

        // Five inputs are left, which fit on one page, so the page being viewed no longer exists.
        ports.Unplug("Keys 6");
        ports.Unplug("Keys 7");
        rig.Host.Step();
        // Page counts from 0 while the text counts from 1. With a single page the text is blank
        // and the next button is hidden.
        Assert.Equal(0, panel.Page);
        Assert.False(rig.Shown("MidiPageNext"));
        Assert.Equal("", panel.PageText.Value);
        Assert.Equal("Synth [Connect]", Shown(panel.OutputRows));
    }

    // No sequencer: one line says so; the devices named on the command line are listed above it
    // (connected, with no button), and with none the columns' headings go too.
    [Theory]
    [InlineData(null, null, SettingsFive.NoSequencer, "", "")]
    [InlineData("MIDI input /tmp/keys", null, "MIDI input /tmp/keys", "MIDI input /tmp/keys * [Connected]", "")]
    [InlineData("MIDI input /tmp/keys", "MIDI output /tmp/synth", "MIDI input /tmp/keys\nMIDI output /tmp/synth", "MIDI input /tmp/keys * [Connected]", "MIDI output /tmp/synth * [Connected]")]
    public void WithoutASequencerOneLineSaysSoBelowTheDevicesNamedOnTheCommandLine(string? input, string? output, string pageText, string inputs, string outputs)
    {
        // A null argument means that no such device was named, so the list may stay empty.
        var devices = new List<(string, MidiPortDirection)>();
        if (input != null)
            devices.Add((input, MidiPortDirection.Input));
        if (output != null)
            devices.Add((output, MidiPortDirection.Output));
        var (rig, panel, _) = Open(null, devices.ToArray());
        using var __ = rig;
        Assert.Equal(pageText, rig.Host.TextOf("MidiDevices"));
        Assert.Equal(MidiPanel.NoSequencerLine, panel.NoSequencer!.Value);
        Assert.Equal(inputs, Shown(panel.InputRows));
        Assert.Equal(outputs, Shown(panel.OutputRows));
        // Joined so that one comparison covers both: neither column may claim that it found
        // nothing when there is no sequencer to ask.
        Assert.Equal("", panel.InputsEmpty!.Value + panel.OutputsEmpty!.Value);
        Assert.Equal(devices.Count > 0, rig.Shown("MidiInTitle"));
        var line = panel.NoSequencer.Owner.WorldRect;
        foreach (var row in panel.InputRows.Concat(panel.OutputRows).Where(r => r.Root.ActiveInHierarchy))
        {
            var r = row.Root.WorldRect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a row whose lower edge is exactly the line's top merely touches it and passes.
            Assert.False(r.X < line.Right && line.X < r.Right && r.Y < line.Top && line.Y < r.Top, $"the line covers the row of {row.Name.Value}");
        }
    }

    [Fact]
    public void TheChannelStepsWithinOneToSixteenAndLocalSoundSwitchesEachStoredAtOnce()
    {
        var (rig, panel, _) = Open(new FakePorts());
        using var __ = rig;
        Assert.Equal("1", panel.ChannelText!.Value);
        // Already at the lowest channel, so the step changes nothing, yet 1 is stored.
        rig.Click("ChannelDown");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Midichannel));
        // Sixteen steps up from 1 would reach 17, so the last one has to stop at 16.
        for (int i = 0; i < 16; i++)
            rig.Click("ChannelUp");
        Assert.Equal(16, rig.Prefs.GetInt(PrefKeys.Midichannel));
        Assert.Equal("16", panel.ChannelText.Value);
        // One step down gives 15 at once, which shows that the step beyond the limit was not
        // counted up somewhere.
        rig.Click("ChannelDown");
        Assert.Equal(15, rig.Prefs.GetInt(PrefKeys.Midichannel));

        Assert.Equal("On", panel.LocalText!.Value);
        rig.Click("LocalSwitch");
        // Off is stored as 0 and on as 1, each in the same click that changes the caption.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Localsound));
        Assert.Equal("Off", panel.LocalText.Value);
        Assert.False(rig.Shown("LocalOn"));
        rig.Click("LocalSwitch");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Localsound));
    }

    [Fact]
    public void ALongPortNameIsCutToItsRowAndIsConnectedAndRememberedWhole()
    {
        const string name = "Software Synthesizer With A Long Name:Synth input port 1";
        var ports = new FakePorts();
        ports.Plug(name, MidiPortDirection.Output);
        var (rig, panel, memory) = Open(ports);
        using var _ = rig;
        var shown = panel.OutputRows[0].Name;
        Assert.EndsWith("\u2026", shown.Value);
        Assert.StartsWith("Software Synth", shown.Value);
        // Measured with the row's own font size and weight, as the cut depends on drawn width and
        // not on a number of characters.
        Assert.True(rig.Host.Game.Services.Text.Width(shown.Value, shown.FontSize, shown.Bold) <= shown.Owner.Size.X);
        rig.Host.Click(panel.OutputRows[0].Button);
        // The request and the memory must use the full name; the shortened one would match no
        // port.
        Assert.Equal(new[] { "connect Output " + name }, ports.Asked);
        Assert.True(memory.Choice(name, MidiPortDirection.Output));
    }
}
