using System.Numerics;
using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;
using Tessaro.Engine;

namespace Tessaro.Testing;

/// <summary>
/// Runs a game frame by frame without a window or sound device. Tests press, slide and release
/// pointers by object or by world point, hold keys, advance time, and read what is shown.
/// Every input call hands its transition to the game at once, as a window does, and then runs a
/// frame; <see cref="Send"/> hands transitions over without running one.
/// </summary>
public sealed class HeadlessHost
{

    /// <summary>Creates a game with recording services; <paramref name="register"/> registers its scenes.</summary>
    public HeadlessHost(Action<Game> register, IPreferenceStore? preferences = null, int seed = 1234)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        Game = new Game(new GameServices
        {
            Preferences = Preferences,
            Audio = Audio,
            Platform = Platform,
            Random = new Random(seed),
            Wake = () => Interlocked.Increment(ref wakes),
        });
        register(Game);
    }

    private int wakes;

    /// <summary>How many times the game asked the host to wake its loop, from any thread.</summary>
    public int Wakes => Volatile.Read(ref wakes);

    /// <summary>The game under test.</summary>
    public Game Game { get; }

    /// <summary>The preference store the game uses.</summary>
    public IPreferenceStore Preferences { get; }

    /// <summary>Every clip played.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    /// <summary>Addresses opened and debug log lines.</summary>
    public RecordingPlatform Platform { get; } = new();

    /// <summary>Seconds each frame lasts.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Loads the first scene and runs its first frame.</summary>
    public void Boot(string scene)
    {
        Game.Boot(scene);
        Step();
    }

    /// <summary>Runs frames with the current input.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Game.HasQuit; i++)
            Game.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Step();
        }
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Presses a pointer at a world point.</summary>
    public void Press(int pointer, Vector2 world) => SetPointer(pointer, world);

    /// <summary>Presses a pointer on a point of the object where the object is topmost.</summary>
    public void Press(int pointer, SceneObject target) => Press(pointer, PointOn(target));

    /// <summary>Presses and releases pointer 0 on the object.</summary>
    public void Click(SceneObject target)
    {
        Press(0, target);
        Release(0);
    }

    /// <summary>Moves a held pointer to a world point.</summary>
    public void Slide(int pointer, Vector2 world) => SetPointer(pointer, world);

    /// <summary>Moves a held pointer onto a point of the object where it is topmost.</summary>
    public void Slide(int pointer, SceneObject target) => Slide(pointer, PointOn(target));

    /// <summary>Releases a pointer where it is.</summary>
    public void Release(int pointer)
    {
        var at = Vector2.Zero;
        foreach (var p in Game.HostInput.Pointers)
        {
            if (p.Id == pointer)
                at = p.ScreenPosition;
        }
        Game.HandleInput(InputEvent.Up(pointer, at));
        Step();
    }

    /// <summary>Presses and releases a pointer on the object with no frame between the two, then runs a frame.</summary>
    public void Tap(int pointer, SceneObject target)
    {
        var at = Game.Camera.WorldToScreen(PointOn(target));
        Send(InputEvent.Down(pointer, at), InputEvent.Up(pointer, at));
        Step();
    }

    /// <summary>Hands transitions to the game at once, in order, without running a frame.</summary>
    public void Send(params InputEvent[] events)
    {
        foreach (var e in events)
            Game.HandleInput(e);
    }

    /// <summary>Releases several pointers in the same frame (fingers lifted together).</summary>
    public void ReleaseTogether(params int[] pointers)
    {
        // As a window reports fingers lifted at once: the one pressed last first.
        var held = Game.HostInput.Pointers.Where(p => Array.IndexOf(pointers, p.Id) >= 0).Reverse().ToArray();
        foreach (var p in held)
            Game.HandleInput(InputEvent.Up(p.Id, p.ScreenPosition));
        Step();
    }

    /// <summary>Holds or releases a physical key.</summary>
    public void SetKey(Key key, bool down)
    {
        Game.HandleInput(InputEvent.KeyChange(key, down));
        Step();
    }

    /// <summary>Holds or releases several physical keys, all in the same frame.</summary>
    public void SetKeys(bool down, params Key[] keys)
    {
        foreach (var key in keys)
            Game.HandleInput(InputEvent.KeyChange(key, down));
        Step();
    }

    /// <summary>Holds or releases the back key.</summary>
    public void SetBack(bool held)
    {
        Game.HandleInput(InputEvent.Back(held));
        Step();
    }

    /// <summary>The live object with that name; fails when there is none.</summary>
    public SceneObject Find(string name) =>
        Game.Find(name) ?? throw new InvalidOperationException($"No live object is named \"{name}\".");

    /// <summary>Whether the named object is shown (itself and all its parents).</summary>
    public bool IsShown(string name) => Find(name).ActiveInHierarchy;

    /// <summary>The text of the named object's <see cref="Text"/>.</summary>
    public string TextOf(string name) =>
        Find(name).GetComponent<Text>()?.Value ?? throw new InvalidOperationException($"\"{name}\" has no text.");

    /// <summary>A world point inside the object at which the hit test finds it.</summary>
    public Vector2 PointOn(SceneObject target)
    {
        var r = target.WorldRect;
        for (int iy = 1; iy < 16; iy++)
        {
            for (int ix = 1; ix < 16; ix++)
            {
                var p = new Vector2(r.X + r.Width * ix / 16f, r.Y + r.Height * (16 - iy) / 16f);
                if (Game.HitTest(p) == target)
                    return p;
            }
        }
        throw new InvalidOperationException($"\"{target.Name}\" is not the topmost shown target anywhere on its area.");
    }

    private void SetPointer(int pointer, Vector2 world)
    {
        var screen = Game.Camera.WorldToScreen(world);
        bool held = false;
        foreach (var p in Game.HostInput.Pointers)
            held |= p.Id == pointer;
        Game.HandleInput(held ? InputEvent.Move(pointer, screen) : InputEvent.Down(pointer, screen));
        Step();
    }
}
