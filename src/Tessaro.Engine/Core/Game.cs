using System.Numerics;
using Tessaro.Engine.Audio;

namespace Tessaro.Engine;

/// <summary>
/// The scene runtime. A frame, as <see cref="Frame"/> runs it: scene-start steps of new components,
/// pointer events from the input snapshot, frame steps of shown objects (roots in layer order,
/// parents before children), routines waiting for the next frame, then at the end of the frame
/// routines waiting for it, destructions, a requested scene load (old scene destroyed, new one
/// built and created) and, when asked for, the quit.
/// </summary>
public sealed class Game
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> keptAlive = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> drawScratch = new();
    private readonly List<Component> updateScratch = new();
    private readonly PointerRouter pointers;
    // The game runs on the thread that made it (the host's main thread); other threads hand it work
    // through the host's inboxes.
    private readonly ThreadOwner thread = new(nameof(Game));
    private readonly InputDispatcher dispatcher;
    private int building;
    private string? pendingLoad;
    private bool quitRequested;

    /// <summary>Creates a game with the host's services and makes it <see cref="Current"/>.</summary>
    private Vector2 laidOutFor = new(-1f, -1f);

    public Game(GameServices services)
    {
        Services = services;
        Routines = new RoutineScheduler(this);
        pointers = new PointerRouter(this);
        dispatcher = new InputDispatcher(this, pointers);
        Current = this;
    }

    /// <summary>The game the static helpers (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneLoader"/> …) act on.</summary>
    public static Game Current { get; private set; } = null!;

    /// <summary>The host's services.</summary>
    public GameServices Services { get; }

    /// <summary>The view onto the world.</summary>
    public Camera Camera { get; } = new();

    /// <summary>The scene loaded last.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time in seconds since the first frame.</summary>
    public float Time { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True once the quit has run; the host then ends the process.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// What is held now, as frame steps read it: pointers down, keys held (none while the keyboard is
    /// captured) and the back key, which a tap since the previous frame holds for one frame.
    /// </summary>
    public InputSnapshot Input => dispatcher.Input;

    /// <summary><see cref="Input"/> as it was in the previous frame.</summary>
    public InputSnapshot PreviousInput => dispatcher.PreviousInput;

    /// <summary>Everything the host reports held, keys included while the keyboard is captured.</summary>
    public InputSnapshot HostInput => dispatcher.HostInput;

    /// <summary>True when a pointer went down since the previous frame.</summary>
    public bool PointerWentDown => dispatcher.PointerWentDown;

    /// <summary>True while something drawn over every scene (a full-screen ad, a share sheet) holds the keyboard.</summary>
    public bool KeyboardCaptured => dispatcher.KeyboardCaptured;

    /// <summary>
    /// Withholds the keys and the back key from the game at once, until every owner has released
    /// it, as when another app's window is over the game: held keys are let go, and keys held
    /// across the capture count again only once pressed anew. Pointers still route.
    /// </summary>
    public void CaptureKeyboard(object owner) => dispatcher.CaptureKeyboard(owner);

    /// <summary>Ends an owner's hold on the keyboard.</summary>
    public void ReleaseKeyboard(object owner) => dispatcher.ReleaseKeyboard(owner);

    /// <summary>Whether a physical key is held this frame, as frame steps see it (none while the keyboard is captured).</summary>
    public bool IsKeyDown(Key key) => dispatcher.Input.KeysDown.Contains(key);

    /// <summary>Whether the key went down since the previous frame (auto-repeat never counts).</summary>
    public bool WasKeyPressed(Key key) => dispatcher.WasKeyPressed(key);

    /// <summary>Whether the key went up since the previous frame and is up now.</summary>
    public bool WasKeyReleased(Key key) => dispatcher.WasKeyReleased(key);

    /// <summary>
    /// Whether the key went down since the previous frame while a Ctrl key was held at that moment
    /// (a shortcut): right even when Ctrl and the key both went down and up again before this frame.
    /// </summary>
    public bool WasKeyPressedWithCtrl(Key key) => dispatcher.WasKeyPressedWithCtrl(key);

    /// <summary>Whether the key went down since the previous frame, even while the keyboard is captured (for the one holding it).</summary>
    public bool WasHostKeyPressed(Key key) => dispatcher.WasHostKeyPressed(key);

    /// <summary>Whether the key went up since the previous frame and is up now, even while the keyboard is captured (for the one holding it).</summary>
    public bool WasHostKeyReleased(Key key) => dispatcher.WasHostKeyReleased(key);

    /// <summary>
    /// Whether the back key is held this frame as the one holding the keyboard sees it: held now
    /// (captured or not), or tapped since the previous frame, which then counts as held for this
    /// frame, so a tap shorter than a frame is not lost.
    /// </summary>
    public bool HostBackHeld => dispatcher.HostBackHeld;

    /// <summary>
    /// Applies one input transition now, between frames or within one: a pointer press, move or
    /// release is routed to the objects under it, a key goes to the shown key handlers, and the held
    /// state that frame steps read is updated. Components created by a scene load start first, so
    /// the first press after a load reaches a ready scene. Main thread only; hand transitions over
    /// in the order they happened.
    /// </summary>
    public void HandleInput(in InputEvent e)
    {
        thread.Check(nameof(HandleInput));
        if (HasQuit)
            return;
        Current = this;
        RunStarts();
        dispatcher.Handle(e);
        RunStarts();
    }

    /// <summary>
    /// Asks the host to run the loop soon (thread-safe): for work handed over from another thread
    /// (a device, an ad, a loader) that the next frame should see while the host sleeps at rest.
    /// </summary>
    public void Wake() => Services.Wake?.Invoke();

    /// <summary>Hands over a character typed on the keyboard; the next frame sees it in <see cref="InputSnapshot.Typed"/>.</summary>
    public void HandleTyped(char c) => dispatcher.Input.Typed.Add(c);

    /// <summary>
    /// Asks the host to run the next frame at the display's pace even when nothing on screen
    /// changes: for timed work, such as a take playing back, that must not wait for the slower
    /// steps of a loop at rest. Asked again in each frame for as long as it is needed.
    /// </summary>
    public void RequestFrame() => FrameWanted = true;

    /// <summary>True when something asked, during the last frame, for the next one at the display's pace.</summary>
    public bool FrameWanted { get; private set; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Registers the builder of a scene, which creates its objects and binds their handlers.</summary>
    public void RegisterScene(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool HasScene(string name) => builders.ContainsKey(name);

    /// <summary>The names of every registered scene, in the order they were first registered.</summary>
    public IReadOnlyList<string> SceneNames => builders.Keys.ToArray();

    /// <summary>Asks for a scene load; it takes effect at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        thread.Check(nameof(LoadScene));
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        pendingLoad = name;
    }

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public void Boot(string name)
    {
        LoadScene(name);
        ApplySceneLoad();
    }

    /// <summary>Asks the app to quit at the end of this frame.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Runs one frame with a host's polled input: what changed since the held state is applied as
    /// transitions first (releases, then presses), as <see cref="HandleInput"/> would.
    /// </summary>
    public void Frame(float deltaTime, InputSnapshot snapshot)
    {
        thread.Check(nameof(Frame));
        if (HasQuit)
            return;
        Current = this;
        RunStarts();
        dispatcher.ApplySnapshot(snapshot);
        Frame(deltaTime);
    }

    /// <summary>Runs one frame with the input handed over so far through <see cref="HandleInput"/>.</summary>
    public void Frame(float deltaTime)
    {
        thread.Check(nameof(Frame));
        if (HasQuit)
            return;
        Current = this;
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
        FrameWanted = false;

        RunStarts();
        RunLayout();
        dispatcher.BeginFrame();
        // The scene may have moved under a still pointer since it was last hit-tested.
        pointers.Recheck();
        RunStarts();
        RunUpdates();
        Routines.RunFrameStep();
        dispatcher.EndFrame();
        EndOfFrame();
    }

    /// <summary>
    /// The window is now <paramref name="pixels"/> big: the camera's screen follows it, and every
    /// layout handler is asked to place its objects again before the next frame's updates.
    /// </summary>
    public void Resize(Vector2 pixels) => Camera.Fit(pixels);

    /// <summary>Runs the quit at once: the app-quit step of every live component, once.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        HasQuit = true;
        foreach (var c in LiveComponents())
            c.InvokeQuit();
    }

    /// <summary>Every live object with the tag, kept-alive ones included.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var root in AllRoots())
            CollectTagged(root, tag, found);
        return found;
    }

    /// <summary>The first live object with the given name, kept-alive ones included, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in AllRoots())
        {
            if (root.Name == name && !root.IsDestroyed)
                return root;
            var d = root.FindChild(name);
            if (d is { IsDestroyed: false })
                return d;
        }
        return null;
    }

    /// <summary>The topmost shown hit target at a world point, or null.</summary>
    public SceneObject? HitTest(Vector2 world)
    {
        pointers.InvalidateHitOrder();
        return pointers.HitTest(world);
    }

    /// <summary>Releases every held pointer now, delivering their releases (used on focus loss).</summary>
    public void ReleaseAllPointers() => dispatcher.ReleaseAllPointers();

    /// <summary>Queues an object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        thread.Check(nameof(Destroy));
        if (!obj.IsDestroyed && !destroyObjects.Contains(obj))
            destroyObjects.Add(obj);
    }

    /// <summary>Queues one component for destruction at the end of the frame; its object stays.</summary>
    public void Destroy(Component component)
    {
        if (!component.IsDestroyed && !destroyComponents.Contains(component))
            destroyComponents.Add(component);
    }

    /// <summary>Makes a root object survive scene loads.</summary>
    public void KeepAlive(SceneObject obj)
    {
        if (obj.Parent != null)
            throw new InvalidOperationException($"Only a root object can be kept alive; \"{obj.Name}\" has a parent.");
        if (obj.KeptAlive)
            return;
        obj.KeptAlive = true;
        ActiveScene?.Roots.Remove(obj);
        keptAlive.Add(obj);
    }

    /// <summary>Creates an object: a child of <paramref name="parent"/>, or a root of the scene (of the active scene when none is given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, Scene? scene = null)
    {
        var o = new SceneObject(this, name, parent);
        if (parent == null)
        {
            var s = scene ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded to hold a new root object.");
            s.Roots.Add(o);
        }
        return o;
    }

    /// <summary>Shown objects in drawing order: roots by layer, each followed by its children.</summary>
    public void CollectDrawOrder(List<SceneObject> into, bool hitTargetsOnly = false)
    {
        roots.Clear();
        if (ActiveScene != null)
            roots.AddRange(ActiveScene.Roots);
        roots.AddRange(keptAlive);
        // Insertion sort on layer keeps creation order among equals and allocates nothing.
        for (int i = 1; i < roots.Count; i++)
        {
            var r = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].Layer > r.Layer)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = r;
        }
        foreach (var r in roots)
            CollectShown(r, into, hitTargetsOnly);
    }

    internal void OnComponentAdded(Component c)
    {
        if (building > 0)
            pendingAwake.Add(c);
        else
            Create(c);
    }

    private void Create(Component c)
    {
        c.Awoken = true;
        pendingStart.Add(c);
        c.InvokeAwake();
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed || c.Started)
                    continue;
                c.Started = true;
                c.InvokeStart();
                if (c is ILayoutHandler l && !c.IsDestroyed)
                {
                    Current = this;
                    l.OnLayout(Camera.ViewSize);
                }
            }
        }
    }

    // Lays every started component out again when the view's size changed since the last time.
    private void RunLayout()
    {
        var view = Camera.ViewSize;
        if (view == laidOutFor)
            return;
        laidOutFor = view;
        foreach (var c in LiveComponents())
        {
            if (c is ILayoutHandler l && c.Started && !c.IsDestroyed)
                l.OnLayout(view);
        }
    }

    private void RunUpdates()
    {
        updateScratch.Clear();
        drawScratch.Clear();
        CollectDrawOrder(drawScratch);
        // Index loops: the per-frame walk allocates nothing.
        for (int i = 0; i < drawScratch.Count; i++)
        {
            var comps = drawScratch[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.Started && !c.IsDestroyed)
                    updateScratch.Add(c);
            }
        }
        for (int i = 0; i < updateScratch.Count; i++)
        {
            var c = updateScratch[i];
            if (!c.IsDestroyed && c.Owner.ActiveInHierarchy)
                c.InvokeUpdate();
        }
    }

    private void EndOfFrame()
    {
        Routines.RunEndOfFrame();
        ApplyDestroys();
        if (pendingLoad != null)
            ApplySceneLoad();
        if (quitRequested)
            Quit();
    }

    private void ApplyDestroys()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var comps = destroyComponents.ToArray();
            destroyComponents.Clear();
            foreach (var c in comps)
                DestroyComponentNow(c);
            var objs = destroyObjects.ToArray();
            destroyObjects.Clear();
            foreach (var o in objs)
                DestroyObjectNow(o);
        }
        pointers.ForgetDestroyed();
    }

    private void ApplySceneLoad()
    {
        var name = pendingLoad!;
        pendingLoad = null;
        // A back key still held from the scene before counts in the new scene only once it has
        // been let go: holding it to leave a page must not go on to act on the page reached.
        dispatcher.OnSceneLoad();
        if (ActiveScene != null)
        {
            foreach (var r in ActiveScene.Roots.ToArray())
                DestroyObjectNow(r);
        }
        pointers.ForgetDestroyed();

        var scene = new Scene(this, name);
        ActiveScene = scene;
        building++;
        try
        {
            builders[name](scene);
        }
        finally
        {
            building--;
        }
        var created = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in created)
        {
            if (!c.IsDestroyed)
                Create(c);
        }
        ApplyDestroys();
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        foreach (var child in o.Children.ToArray())
            DestroyObjectNow(child);
        foreach (var c in o.Components.ToArray())
            DestroyComponentNow(c);
        o.IsDestroyed = true;
        if (o.Parent == null)
        {
            ActiveScene?.Roots.Remove(o);
            keptAlive.Remove(o);
        }
        else if (!o.Parent.IsDestroyed)
        {
            o.DetachFromParent();
        }
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.IsDestroyed = true;
        if (c.Awoken)
            c.InvokeDestroy();
    }

    private IEnumerable<SceneObject> AllRoots()
    {
        if (ActiveScene != null)
        {
            foreach (var r in ActiveScene.Roots)
                yield return r;
        }
        foreach (var r in keptAlive)
            yield return r;
    }

    private IEnumerable<Component> LiveComponents()
    {
        var all = new List<Component>();
        foreach (var r in AllRoots().ToArray())
            CollectComponents(r, all);
        return all;
    }

    private static void CollectComponents(SceneObject o, List<Component> into)
    {
        if (o.IsDestroyed)
            return;
        foreach (var c in o.Components)
        {
            if (!c.IsDestroyed)
                into.Add(c);
        }
        foreach (var child in o.Children)
            CollectComponents(child, into);
    }

    private static void CollectShown(SceneObject o, List<SceneObject> into, bool hitTargetsOnly)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        if (!hitTargetsOnly || o.HitTarget)
            into.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            CollectShown(children[i], into, hitTargetsOnly);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.IsDestroyed)
            return;
        if (o.Tag == tag)
            into.Add(o);
        foreach (var c in o.Children)
            CollectTagged(c, tag, into);
    }
}
