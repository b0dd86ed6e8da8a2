using System.Numerics;
using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Keyboard;

/// <summary>
/// Plays the keyboard from two rows of the computer keyboard (see <see cref="ComputerKeyMap"/>),
/// each key as it goes down and up (not at the next frame), following the keyboard as it scrolls: the bottom row starts at the leftmost white key fully in
/// view. Pressing a computer key puts its key down on the note stream, releasing it lets it up
/// (with the string noise of a release), so chords, coins and shadows behave exactly as with
/// fingers; a held key is never
/// pressed again by the system's auto-repeat, it plays at the "Keyvelocity" setting, and it releases the key it pressed even when the
/// keyboard has scrolled meanwhile. Nothing plays while something else (a dialog, an ad) covers
/// the key, and nothing while Ctrl or Alt is held, so shortcuts stay silent.
/// The computer keys' letters are shown on the keys from the first computer-key press until the
/// next pointer press. The arrow keys step the keyboard when a <see cref="Scroll"/> is assigned
/// and the scroll arrows are in use.
/// </summary>
public sealed class ComputerKeyboard : Component, IKeyHandler, IKeyHolder
{
    /// <summary>The keyboard played.</summary>
    public KeyboardView View = null!;

    /// <summary>The keyboard scroll the arrow keys drive; null for none.</summary>
    public Scroll? Scroll;

    // The key index each computer key (by its place in ComputerKeyMap.All) holds down, -1 for none.
    private readonly int[] held = new int[ComputerKeyMap.All.Length];
    private NoteStream notes = null!;
    private int shownFirst = int.MinValue;
    private bool lettersWanted;

    /// <summary>True while the computer keys' letters are shown.</summary>
    public bool LettersShown => View.KeyLetters.ActiveSelf;

    /// <summary>The white key (0 to 51) that the bottom letter row starts at now.</summary>
    public int FirstWhite
    {
        get
        {
            var cam = Game.Camera;
            float viewLeft = cam.Center.X - cam.ViewWidth / 2f;
            float keysX = View.KeysContent.Position.X;
            // The keyboard's parent may stretch it to fit the keys in view into the window.
            float scale = View.KeysContent.WorldScale.X;
            // Positions reached by repeated float steps are off by a little; a key that misses the
            // window's edge by a hair still counts as fully in view.
            const float tolerance = 0.02f;
            for (int w = 0; w < KeyTable.WhiteCount; w++)
            {
                if (keysX + KeyboardLayout.WhiteLeftX(w) * scale >= viewLeft - tolerance * scale)
                    return w;
            }
            return KeyTable.WhiteCount - 1;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Array.Fill(held, -1);
        notes = Game.Services.Resolve<NoteStream>();
    }

    /// <inheritdoc />
    protected override void Start() => RefreshLetters();

    /// <inheritdoc />
    protected override void Update()
    {
        if (Game.PointerWentDown)
            lettersWanted = false;
        RefreshLetters();
    }

    /// <summary>A computer key went down: its key goes down now, not at the next frame.</summary>
    public void OnKeyDown(Key key)
    {
        if (ModifierHeld())
            return;
        int first = FirstWhite;
        if (key is Key.Left or Key.Right)
        {
            ArrowKey(key, first);
            return;
        }
        int i = Array.IndexOf(ComputerKeyMap.All, key);
        if (i < 0 || held[i] >= 0)
            return;
        int k = ComputerKeyMap.KeyFor(key, first);
        if (k < 0 || !Reachable(k))
            return;
        held[i] = k;
        lettersWanted = true;
        notes.KeyDown(k, PlayingSettings.KeyVelocity, NoteSource.ComputerKeyboard);
        RefreshLetters();
    }

    /// <summary>A computer key went up: it releases the key it pressed, even when the keyboard has scrolled since.</summary>
    public void OnKeyUp(Key key)
    {
        int i = Array.IndexOf(ComputerKeyMap.All, key);
        if (i < 0 || held[i] < 0)
            return;
        int k = held[i];
        held[i] = -1;
        notes.KeyUp(k, NoteSource.ComputerKeyboard);
    }

    /// <inheritdoc />
    public void LetGo()
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i] < 0)
                continue;
            int k = held[i];
            held[i] = -1;
            notes.KeyUp(k, NoteSource.ComputerKeyboard, slide: true);
        }
    }

    private void ArrowKey(Key key, int first)
    {
        if (Scroll == null || Global.ScrollGlobalCountTemp is not (1 or 2))
            return;
        // Like the on-screen arrows, only while nothing covers the keyboard.
        int probe = ComputerKeyMap.KeyFor(ComputerKeyMap.LowerWhites[0], first);
        if (probe < 0 || !Reachable(probe))
            return;
        if (key == Key.Left)
            Scroll.ScrollLeftButton();
        else
            Scroll.ScrollRightButton();
    }

    private void RefreshLetters()
    {
        int first = lettersWanted ? FirstWhite : -1;
        if (first != shownFirst)
        {
            shownFirst = first;
            if (first >= 0)
                WriteLetters(first);
        }
        if (View.KeyLetters.ActiveSelf != lettersWanted)
            View.KeyLetters.SetActive(lettersWanted);
    }

    private void WriteLetters(int first)
    {
        foreach (var t in View.Letter)
            t.Value = "";
        // ComputerKeyMap.All lists the bottom rows first; where the top rows reach the same key,
        // their letter goes above, as on the computer keyboard.
        foreach (var key in ComputerKeyMap.All)
        {
            int k = ComputerKeyMap.KeyFor(key, first);
            if (k < 0)
                continue;
            var t = View.Letter[k];
            string label = ComputerKeyMap.Label(key);
            t.Value = t.Value.Length == 0 ? label : label + "\n" + t.Value;
        }
    }

    /// <summary>True when the key is what a pointer at its front end would hit (no dialog over it).</summary>
    private bool Reachable(int k) => Game.HitTest(KeyPoint(k)) == View.Keys[k];

    /// <summary>A world point on the key where no other key lies over it: the front end of the key.</summary>
    private Vector2 KeyPoint(int k)
    {
        var r = View.Keys[k].WorldRect;
        return new Vector2(r.Center.X, r.Y + MathF.Min(0.3f, r.Height / 4f));
    }

    private bool ModifierHeld() =>
        Game.IsKeyDown(Key.LeftControl) || Game.IsKeyDown(Key.RightControl) || Game.IsKeyDown(Key.LeftAlt) || Game.IsKeyDown(Key.RightAlt);
}
