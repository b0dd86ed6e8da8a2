using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Testing;
using Tessaro.Notes;

namespace Tessaro.Tests.Engine;

/// <summary>
/// What only one thread may do says so in code: a frame, a scene load or a note sent from another
/// thread, or the mixer's ring used from two threads at once, is refused at the call (the suite
/// runs the debug build, where the checks are compiled in).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ThreadOwnershipTests
{
    private static Exception? OnAnotherThread(Action act)
    {
        Exception? caught = null;
        var t = new Thread(() =>
        {
            try
            {
                act();
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        t.Start();
        t.Join();
        return caught;
    }

    [Fact]
    public void TheGameAndTheNoteStreamRunOnlyOnTheThreadThatMadeThem()
    {
        var host = new HeadlessHost(g => g.RegisterScene("S", _ => { }));
        host.Boot("S");
        var notes = new NoteStream();
        host.Game.Frame(0.016f);
        notes.KeyDown(39, 100, NoteSource.Pointer);
        var frame = OnAnotherThread(() => host.Game.Frame(0.016f));
        var load = OnAnotherThread(() => host.Game.LoadScene("S"));
        var note = OnAnotherThread(() => notes.KeyUp(39, NoteSource.Pointer));
        Assert.All(new[] { frame, load, note }, e => Assert.IsType<InvalidOperationException>(e));
        Assert.Contains("Game.Frame", frame!.Message);
        Assert.Contains("NoteStream.Send", note!.Message);
    }

    [Fact]
    public void OneSideOfTheMixersRingIsUsedByOneThreadAtATimeButMayChangeHands()
    {
        var side = new ExclusiveUse("The ring");
        side.Enter();
        side.Enter(); // the same thread again, nested
        side.Exit();
        var second = OnAnotherThread(() => side.Enter());
        Assert.IsType<InvalidOperationException>(second);
        Assert.Contains("The ring", second!.Message);
        side.Exit();
        Assert.Null(OnAnotherThread(() =>
        {
            side.Enter();
            side.Exit();
        }));

        // The mixer itself: rendered on one thread after another, as a reopened stream does.
        var mixer = new Mixer(48000);
        var block = new float[256];
        mixer.Render(block);
        Assert.Null(OnAnotherThread(() => mixer.Render(block)));
    }
}
