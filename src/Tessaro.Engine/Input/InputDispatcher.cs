using System.Numerics;

namespace Tessaro.Engine.Input;

/// <summary>
/// Applies input transitions to the game the moment they arrive: pointers go through the
/// <see cref="PointerRouter"/>, keys to the shown <see cref="IKeyHandler"/> components. It also
/// keeps the held state that frame steps read (<see cref="Game.Input"/>): what is held now, plus
/// what went down since the previous frame, so a press and release that both fall between two
/// frames still count as a press for the frame after them.
/// </summary>
internal sealed class InputDispatcher
{
    private readonly Game game;
    private readonly PointerRouter pointers;
    private readonly InputSnapshot input = new();
    private readonly InputSnapshot previousInput = new();
    private readonly InputSnapshot hostInput = new();
    private readonly HashSet<Key> pressedSinceFrame = new();
    private readonly HashSet<Key> releasedSinceFrame = new();
    private readonly HashSet<Key> pressedWithCtrlSinceFrame = new();
    private readonly HashSet<Key> hostPressedSinceFrame = new();
    private readonly HashSet<Key> hostReleasedSinceFrame = new();
    private readonly HashSet<object> keyboardOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> shownScratch = new();
    private readonly List<IKeyHandler> handlerScratch = new();
    private readonly List<IWheelHandler> wheelScratch = new();
    private readonly List<Key> keyScratch = new();
    private readonly List<PointerSample> pointerScratch = new();
    private bool backTapped;
    private bool backLatched;
    private bool backHeldAcrossLoad;
    private bool hostBackTapped;
    private bool hostBackLatched;

    public InputDispatcher(Game game, PointerRouter pointers)
    {
        this.game = game;
        this.pointers = pointers;
    }

    /// <summary>What frame steps read: held now, keys withheld while captured, a back tap held for one frame.</summary>
    public InputSnapshot Input => input;

    /// <summary><see cref="Input"/> as it was in the previous frame.</summary>
    public InputSnapshot PreviousInput => previousInput;

    /// <summary>Everything the host reports held, captured keys included.</summary>
    public InputSnapshot HostInput => hostInput;

    public bool KeyboardCaptured => keyboardOwners.Count > 0;

    /// <summary>True when a pointer went down since the previous frame.</summary>
    public bool PointerWentDown { get; private set; }

    public bool WasKeyPressed(Key key) => pressedSinceFrame.Contains(key);

    public bool WasKeyReleased(Key key) => releasedSinceFrame.Contains(key) && !input.KeysDown.Contains(key);

    /// <summary>True when the key went down since the previous frame while a Ctrl key was held at that moment.</summary>
    public bool WasKeyPressedWithCtrl(Key key) => pressedWithCtrlSinceFrame.Contains(key);

    /// <summary>True when the key went down since the previous frame, captured or not.</summary>
    public bool WasHostKeyPressed(Key key) => hostPressedSinceFrame.Contains(key);

    /// <summary>True when the key went up since the previous frame, captured or not, and is up now.</summary>
    public bool WasHostKeyReleased(Key key) => hostReleasedSinceFrame.Contains(key) && !hostInput.KeysDown.Contains(key);

    /// <summary>
    /// The back key as the one holding the keyboard sees it: held now, captured or not, or tapped
    /// since the previous frame and then held for this one frame, as <see cref="InputSnapshot.BackHeld"/> is.
    /// </summary>
    public bool HostBackHeld => hostInput.BackHeld || hostBackLatched;

    public void CaptureKeyboard(object owner)
    {
        if (keyboardOwners.Add(owner) && keyboardOwners.Count == 1)
            LetGoOfKeys();
    }

    public void ReleaseKeyboard(object owner) => keyboardOwners.Remove(owner);

    /// <summary>A scene is being loaded: a back key held now acts in the new scene only once let go.</summary>
    public void OnSceneLoad()
    {
        backHeldAcrossLoad = hostInput.BackHeld;
        if (backHeldAcrossLoad)
            input.BackHeld = false;
    }

    public void Handle(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                SetSample(hostInput, e.Pointer, e.ScreenPosition);
                SetSample(input, e.Pointer, e.ScreenPosition);
                PointerWentDown = true;
                pointers.Down(e.Pointer, e.ScreenPosition);
                break;
            case InputEventKind.PointerMove:
                if (!pointers.IsHeld(e.Pointer))
                    return;
                SetSample(hostInput, e.Pointer, e.ScreenPosition);
                SetSample(input, e.Pointer, e.ScreenPosition);
                pointers.Move(e.Pointer, e.ScreenPosition);
                break;
            case InputEventKind.PointerUp:
                RemoveSample(hostInput, e.Pointer);
                RemoveSample(input, e.Pointer);
                pointers.Up(e.Pointer, e.ScreenPosition);
                break;
            case InputEventKind.KeyDown:
                // A key already held is the system's auto-repeat: a held key is not pressed again.
                if (!hostInput.KeysDown.Add(e.Key))
                    return;
                hostPressedSinceFrame.Add(e.Key);
                if (KeyboardCaptured)
                    return;
                // A shortcut is read from the keys held at its press, not at the next frame: Ctrl
                // may be let go again before that.
                if (input.KeysDown.Contains(Key.LeftControl) || input.KeysDown.Contains(Key.RightControl))
                    pressedWithCtrlSinceFrame.Add(e.Key);
                input.KeysDown.Add(e.Key);
                pressedSinceFrame.Add(e.Key);
                TellKeyHandlers(e.Key, down: true);
                break;
            case InputEventKind.KeyUp:
                if (hostInput.KeysDown.Remove(e.Key))
                    hostReleasedSinceFrame.Add(e.Key);
                KeyLetGo(e.Key);
                break;
            case InputEventKind.BackDown:
                hostInput.BackHeld = true;
                hostBackTapped = true;
                if (!KeyboardCaptured && !backHeldAcrossLoad)
                {
                    input.BackHeld = true;
                    backTapped = true;
                }
                break;
            case InputEventKind.BackUp:
                hostInput.BackHeld = false;
                input.BackHeld = false;
                backHeldAcrossLoad = false;
                break;
            case InputEventKind.Wheel:
                if (!KeyboardCaptured)
                    TellWheelHandlers(e.Delta, game.Camera.ScreenToWorld(e.ScreenPosition));
                break;
            case InputEventKind.FocusLost:
                ReleaseAllPointers();
                hostInput.KeysDown.Clear();
                LetGoOfKeys();
                hostInput.BackHeld = false;
                input.BackHeld = false;
                backHeldAcrossLoad = false;
                break;
        }
    }

    /// <summary>Turns the difference between what is held and a host's polled state into transitions, releases first.</summary>
    public void ApplySnapshot(InputSnapshot snapshot)
    {
        input.Typed.AddRange(snapshot.Typed);
        pointerScratch.Clear();
        pointerScratch.AddRange(hostInput.Pointers);
        foreach (var held in pointerScratch)
        {
            var now = Find(snapshot, held.Id);
            if (now is { Down: true })
                continue;
            Handle(InputEvent.Up(held.Id, now?.ScreenPosition ?? held.ScreenPosition));
        }
        keyScratch.Clear();
        foreach (var k in hostInput.KeysDown)
        {
            if (!snapshot.KeysDown.Contains(k))
                keyScratch.Add(k);
        }
        foreach (var k in keyScratch)
            Handle(InputEvent.KeyChange(k, down: false));
        if (hostInput.BackHeld && !snapshot.BackHeld)
            Handle(InputEvent.Back(down: false));

        foreach (var s in snapshot.Pointers)
        {
            if (!s.Down)
                continue;
            var held = Find(hostInput, s.Id);
            if (held == null)
                Handle(InputEvent.Down(s.Id, s.ScreenPosition));
            else if (held.Value.ScreenPosition != s.ScreenPosition)
                Handle(InputEvent.Move(s.Id, s.ScreenPosition));
        }
        keyScratch.Clear();
        foreach (var k in snapshot.KeysDown)
        {
            if (!hostInput.KeysDown.Contains(k))
                keyScratch.Add(k);
        }
        // Modifiers first, so that a shortcut whose keys all went down since the last poll is one.
        keyScratch.Sort((a, b) => IsModifier(a) != IsModifier(b) ? (IsModifier(a) ? -1 : 1) : a.CompareTo(b));
        foreach (var k in keyScratch)
            Handle(InputEvent.KeyChange(k, down: true));
        if (!hostInput.BackHeld && snapshot.BackHeld)
            Handle(InputEvent.Back(down: true));
    }

    /// <summary>Before the frame's steps: a back tap since the last frame is held for this frame.</summary>
    public void BeginFrame()
    {
        if (KeyboardCaptured)
        {
            LetGoOfKeys();
            input.BackHeld = false;
        }
        else if (backTapped && !input.BackHeld)
        {
            input.BackHeld = true;
            backLatched = true;
        }
        backTapped = false;
        hostBackLatched = hostBackTapped && !hostInput.BackHeld;
        hostBackTapped = false;
    }

    /// <summary>After the frame's steps: what went down and up since the frame is forgotten.</summary>
    public void EndFrame()
    {
        if (backLatched)
        {
            input.BackHeld = hostInput.BackHeld && !KeyboardCaptured && !backHeldAcrossLoad;
            backLatched = false;
        }
        previousInput.CopyFrom(input);
        // Typed characters belong to the frame that saw them.
        input.Typed.Clear();
        pressedSinceFrame.Clear();
        releasedSinceFrame.Clear();
        pressedWithCtrlSinceFrame.Clear();
        hostPressedSinceFrame.Clear();
        hostReleasedSinceFrame.Clear();
        hostBackLatched = false;
        PointerWentDown = false;
    }

    /// <summary>Every held pointer is released where it was last seen.</summary>
    public void ReleaseAllPointers()
    {
        hostInput.Pointers.Clear();
        input.Pointers.Clear();
        pointers.ReleaseAll();
    }

    private void LetGoOfKeys()
    {
        keyScratch.Clear();
        keyScratch.AddRange(input.KeysDown);
        keyScratch.Sort();
        foreach (var k in keyScratch)
            KeyLetGo(k);
    }

    private void KeyLetGo(Key key)
    {
        if (!input.KeysDown.Remove(key))
            return;
        releasedSinceFrame.Add(key);
        TellKeyHandlers(key, down: false);
    }

    private void TellKeyHandlers(Key key, bool down)
    {
        handlerScratch.Clear();
        shownScratch.Clear();
        game.CollectDrawOrder(shownScratch);
        for (int i = 0; i < shownScratch.Count; i++)
        {
            var comps = shownScratch[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is IKeyHandler h && comps[j].Started && !comps[j].IsDestroyed)
                    handlerScratch.Add(h);
            }
        }
        for (int i = 0; i < handlerScratch.Count; i++)
        {
            if (handlerScratch[i] is Component { IsDestroyed: true })
                continue;
            if (down)
                handlerScratch[i].OnKeyDown(key);
            else
                handlerScratch[i].OnKeyUp(key);
        }
    }

    private void TellWheelHandlers(Vector2 delta, Vector2 world)
    {
        wheelScratch.Clear();
        shownScratch.Clear();
        game.CollectDrawOrder(shownScratch);
        for (int i = 0; i < shownScratch.Count; i++)
        {
            var comps = shownScratch[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is IWheelHandler h && comps[j].Started && !comps[j].IsDestroyed)
                    wheelScratch.Add(h);
            }
        }
        for (int i = 0; i < wheelScratch.Count; i++)
        {
            if (wheelScratch[i] is Component { IsDestroyed: false })
                wheelScratch[i].OnWheel(delta, world);
        }
    }

    private static bool IsModifier(Key k) => k is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    private static void SetSample(InputSnapshot s, int id, Vector2 screen)
    {
        for (int i = 0; i < s.Pointers.Count; i++)
        {
            if (s.Pointers[i].Id == id)
            {
                s.Pointers[i] = new PointerSample(id, screen, true);
                return;
            }
        }
        s.Pointers.Add(new PointerSample(id, screen, true));
    }

    private static void RemoveSample(InputSnapshot s, int id)
    {
        for (int i = s.Pointers.Count - 1; i >= 0; i--)
        {
            if (s.Pointers[i].Id == id)
                s.Pointers.RemoveAt(i);
        }
    }

    private static PointerSample? Find(InputSnapshot s, int id)
    {
        foreach (var p in s.Pointers)
        {
            if (p.Id == id)
                return p;
        }
        return null;
    }
}
