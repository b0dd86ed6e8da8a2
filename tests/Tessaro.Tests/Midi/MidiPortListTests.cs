/*
 * Checks the rows MidiPortList shows for each direction, and the choices MidiPortMemory keeps
 * under a port's name and direction. A test sets up the fake ports and the devices, then builds
 * the list over them; later changes to either are checked after a call to Refresh. Toggling a row
 * asks the ports to connect or disconnect and passes the choice to the memory, which saves it in
 * the folder it was given. A second memory opened on that folder reads the choice back, and that
 * is how a new run of the program is played out.
 */
using Tessaro.Midi;
using Tessaro.Desktop.Native;

namespace Tessaro.Tests.Midi;

/// <summary>The Playing page's list of MIDI ports: what it lists, as ports come and go, and the choices it remembers by port name.</summary>
public sealed class MidiPortListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets an empty folder and no
    /// saved choice passes from one to the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-midi-ports-").FullName;

    /// <summary>
    /// Runs after the test method has ended, so a memory held by a using declaration is already
    /// disposed when its folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// One string lets a single comparison check order, names and state together: " *" marks a
    /// connected port and " (fixed)" one that cannot be toggled, so a command-line device reads
    /// "name * (fixed)".
    /// </summary>
    private static string Rows(IEnumerable<MidiPortRow> rows) =>
        string.Join(" | ", rows.Select(r => $"{r.Name}{(r.Connected ? " *" : "")}{(r.CanToggle ? "" : " (fixed)")}"));

    [Fact]
    public void InputsAndOutputsAreListedByNameWithTheCommandLinesDevicesAfterAndFollowPortsAsTheyComeAndGo()
    {
        var ports = new FakePorts();
        // The inputs are plugged in against name order, so the sorted rows expected below cannot
        // come from the order of arrival.
        ports.Plug("stage Piano MIDI 1", MidiPortDirection.Input, connected: true);
        ports.Plug("Midi Through Port-0", MidiPortDirection.Input);
        ports.Plug("Midi Through Port-0", MidiPortDirection.Output);
        var devices = new MidiDevices();
        devices.Add("MIDI input /tmp/keys");
        devices.Add("MIDI output /tmp/synth", MidiPortDirection.Output);
        var list = new MidiPortList(ports, devices, MidiPortMemory.ForRun());

        Assert.Equal("Midi Through Port-0 | stage Piano MIDI 1 * | MIDI input /tmp/keys * (fixed)", Rows(list.Inputs));
        Assert.Equal("Midi Through Port-0 | MIDI output /tmp/synth * (fixed)", Rows(list.Outputs));
        // Nothing has changed since the list was built, so Refresh reports false; the rows above
        // were there without calling it.
        Assert.False(list.Refresh());

        // A synthesizer plugged in, a keyboard unplugged, a FIFO's reader gone.
        int version = list.Version;
        ports.Plug("Sound Module MIDI 1", MidiPortDirection.Output);
        ports.Unplug("stage Piano MIDI 1");
        devices.Remove("MIDI output /tmp/synth");
        // One Refresh takes in all three changes. The version only has to rise; by how much is
        // left open.
        Assert.True(list.Refresh());
        Assert.True(list.Version > version);
        Assert.Equal("Midi Through Port-0 | MIDI input /tmp/keys * (fixed)", Rows(list.Inputs));
        Assert.Equal("Midi Through Port-0 | Sound Module MIDI 1", Rows(list.Outputs));
        // The sound module is listed but not connected, and the piano left with its port, so only
        // the command line's input remains.
        Assert.Equal(new[] { "MIDI input /tmp/keys" }, list.ConnectedNames);
    }

    [Fact]
    public void ToggleConnectsOrDisconnectsAPortAndRemembersTheChoiceByNameAcrossRuns()
    {
        var ports = new FakePorts();
        ports.Plug("Sound Module MIDI 1", MidiPortDirection.Output);
        ports.Plug("Stage Piano MIDI 1", MidiPortDirection.Input, connected: true);
        var devices = new MidiDevices();
        devices.Add("MIDI input /tmp/keys");
        // Any line the memory reports fails the test. The block ends this memory's life before the
        // next one opens the same folder.
        using (var memory = MidiPortMemory.InFolder(dir, line => Assert.Fail(line)))
        {
            var list = new MidiPortList(ports, devices, memory);
            // Toggle goes by row number within one direction and turns the present state round:
            // output 0 is not connected and gets connected, input 0 is connected and gets
            // disconnected.
            Assert.True(list.Toggle(MidiPortDirection.Output, 0));
            Assert.True(list.Toggle(MidiPortDirection.Input, 0));
            // A device named on the command line, and a row past the end, are left alone.
            Assert.False(list.Toggle(MidiPortDirection.Input, 1));
            Assert.False(list.Toggle(MidiPortDirection.Output, 5));
            list.Refresh();
            Assert.Equal("Sound Module MIDI 1 *", Rows(list.Outputs));
            // Just two requests reached the ports, so the two refused toggles asked for nothing.
            Assert.Equal(new[] { "connect Output Sound Module MIDI 1", "disconnect Input Stage Piano MIDI 1" }, ports.Asked);
            // The save has to be finished before the file is read back below, so the flush must
            // report success within its ten seconds.
            Assert.True(memory.Flush(TimeSpan.FromSeconds(10)));
        }

        using var next = MidiPortMemory.InFolder(dir, line => Assert.Fail(line));
        Assert.True(next.Choice("Sound Module MIDI 1", MidiPortDirection.Output));
        Assert.False(next.Choice("Stage Piano MIDI 1", MidiPortDirection.Input));
        // A choice has three answers: true, false, and null for none made. The one made for the
        // output does not count for an input of the same name.
        Assert.Null(next.Choice("Sound Module MIDI 1", MidiPortDirection.Input));
        Assert.False(File.Exists(Path.Combine(dir, MidiPortMemory.FileName + ".tmp")));
    }

    // What is on disk: damaged entries are left out and the rest kept; a file that is not ours gets one line.
    [Theory]
    [InlineData("{\"inputs\": {\"Keys\": 1, \"Bad\": 7, \"Pad\": 0}, \"outputs\": {\"Synth\": \"yes\"}}", "Keys=True Pad=False Bad= Synth=", false)]
    [InlineData("{\"inputs\": {\"Keys\": 1}", "Keys= Pad= Bad= Synth=", true)]
    [InlineData("[1, 2]", "Keys= Pad= Bad= Synth=", true)]
    [InlineData("fifo", "Keys= Pad= Bad= Synth=", true)]
    public void AFileThatIsDamagedKeepsWhatCanBeReadAndSaysSoOnce(string text, string expected, bool told)
    {
        string path = Path.Combine(dir, MidiPortMemory.FileName);
        // Opening a FIFO to read blocks until a writer comes, and none comes here, so a memory
        // that simply opened the path would hang the test. Mode 0x180 is octal 600, read and write
        // for the owner.
        if (text == "fifo")
            Assert.Equal(0, Libc.MkFifo(path, 0x180));
        else
            File.WriteAllText(path, text);
        var lines = new List<string>();
        using var memory = MidiPortMemory.InFolder(dir, lines.Add);

        // A null choice prints as nothing, so "Bad=" means no choice was kept while "Pad=False" is
        // a stored 0. In the first case 7 and "yes" are left out and their neighbours stay; in the
        // second the JSON is cut short and even Keys is lost.
        string got = string.Join(" ", new[] { ("Keys", MidiPortDirection.Input), ("Pad", MidiPortDirection.Input), ("Bad", MidiPortDirection.Input), ("Synth", MidiPortDirection.Output) }
            .Select(c => $"{c.Item1}={memory.Choice(c.Item1, c.Item2)}"));
        Assert.Equal(expected, got);
        Assert.Equal(told ? 1 : 0, lines.Count);
        Assert.All(lines, l => Assert.Contains(path, l));
    }

    [Fact]
    public void AChoiceThatCannotBeSavedSaysSoOnceAndHoldsForTheRun()
    {
        // The data folder's place holds a file: nothing can be written inside it.
        string folder = Path.Combine(dir, "data");
        File.WriteAllText(folder, "");
        var lines = new List<string>();
        using var memory = MidiPortMemory.InFolder(folder, l =>
        {
            // The lock allows the line to be reported from a thread other than the test's; the
            // reads below take the same lock.
            lock (lines)
                lines.Add(l);
        });
        memory.Remember("Keys", MidiPortDirection.Input, false);
        memory.Remember("Synth", MidiPortDirection.Output, true);

        // The flush reports that the choices did not reach the disk, yet both are still answered
        // for the rest of the run.
        Assert.False(memory.Flush(TimeSpan.FromSeconds(3)));
        Assert.False(memory.Choice("Keys", MidiPortDirection.Input));
        Assert.True(memory.Choice("Synth", MidiPortDirection.Output));
        lock (lines)
        {
            // Two choices were made and neither could be saved, but only one line is given.
            Assert.Single(lines);
            Assert.Contains("cannot be saved", lines[0]);
        }
    }
}
