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
/// the key, and nothing while Ctrl or Alt is held, so shortcuts stay silent (nor the slash key
/// with Shift: that is "?").
/// With "Keymap" on (the default) every key shows the letter of the computer key that plays it
/// from the start; off, the letters show from the first computer-key press until the next pointer
/// press. Each key carries one letter: where both letter rows reach a key, the bottom row's. The
/// arrow keys step the keyboard when a <see cref="Scroll"/> is assigned and the scroll arrows are
/// in use. Page Up and Page Down shift the rows an octave up or down ("Keyoctave", -3 to 3, kept
/// across runs), the letters moving with them; a row shifted out of the window plays the keys it
/// reaches there, as long as nothing covers the keyboard.
/// </summary>
public sealed class ComputerKeyboard : Component, IKeyHandler, IKeyHolder
{
    /// <summary>The keyboard played.</summary>
    public KeyboardView View = null!;

    /// <summary>The keyboard scroll the arrow keys drive; null for none.</summary>
    public Scroll? Scroll;

    /// <summary>How much of the window's width (world units) the piano's cheeks cover at each side; a key under them is not in view.</summary>
    public float EdgeInset;

    // The key index each computer key (by its place in ComputerKeyMap.All) holds down, -1 for none.
    private readonly int[] held = new int[ComputerKeyMap.All.Length];
    private NoteStream notes = null!;
    private int shownFirst = int.MinValue;
    private const int NoLetters = int.MinValue + 1;
    private bool lettersWanted;
    private bool keymap;

    /// <summary>True while the computer keys' letters are shown.</summary>
    public bool LettersShown => View.KeyLetters.ActiveSelf;

    /// <summary>
    /// The white key the bottom letter row plays first: seven white keys (an octave) for each step of
    /// the octave shift from <see cref="FirstWhite"/>; below 0 or past 51 when shifted off the end,
    /// where those letters play nothing.
    /// </summary>
    public int RowStart => FirstWhite + ComputerKeyMap.UpperOffset * PlayingSettings.KeyOctave;

    /// <summary>Shifts the rows an octave up (+1) or down (-1), within -3 to 3, and stores it.</summary>
    public void ShiftOctave(int step)
    {
        int octave = Math.Clamp(PlayingSettings.KeyOctave + step, -PlayingSettings.MaxKeyOctave, PlayingSettings.MaxKeyOctave);
        Game.Services.Preferences.SetInt(PrefKeys.Keyoctave, octave);
        RefreshLetters();
    }

    /// <summary>The white key (0 to 51) that the bottom letter row starts at now.</summary>
    public int FirstWhite
    {
        get
        {
            var cam = Game.Camera;
            float viewLeft = cam.Center.X - cam.ViewWidth / 2f + EdgeInset;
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
    protected override void Start()
    {
        keymap = PlayingSettings.Keymap;
        lettersWanted = keymap;
        RefreshLetters();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Game.PointerWentDown && !keymap)
            lettersWanted = false;
        RefreshLetters();
    }

    /// <summary>A computer key went down: its key goes down now, not at the next frame.</summary>
    public void OnKeyDown(Key key)
    {
        // Shift and the slash key type "?", which opens the list of shortcuts instead.
        if (ModifierHeld() || (key == Key.Slash && (Game.IsKeyDown(Key.LeftShift) || Game.IsKeyDown(Key.RightShift))))
            return;
        int first = FirstWhite;
        if (key is Key.Left or Key.Right)
        {
            ArrowKey(key, first);
            return;
        }
        if (key is Key.PageUp or Key.PageDown)
        {
            // The letters show where the rows went.
            lettersWanted = true;
            ShiftOctave(key == Key.PageUp ? 1 : -1);
            return;
        }
        int i = Array.IndexOf(ComputerKeyMap.All, key);
        if (i < 0 || held[i] >= 0)
            return;
        int k = ComputerKeyMap.KeyFor(key, first + ComputerKeyMap.UpperOffset * PlayingSettings.KeyOctave);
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
        int first = lettersWanted ? RowStart : NoLetters;
        if (first != shownFirst)
        {
            shownFirst = first;
            if (first != NoLetters)
                WriteLetters(first);
        }
        if (View.KeyLetters.ActiveSelf != lettersWanted)
            View.KeyLetters.SetActive(lettersWanted);
    }

    private void WriteLetters(int first)
    {
        foreach (var t in View.Letter)
            t.Value = "";
        // ComputerKeyMap.All lists the bottom rows first; a key the top rows reach as well keeps
        // the bottom row's letter, so each key reads as one letter.
        foreach (var key in ComputerKeyMap.All)
        {
            int k = ComputerKeyMap.KeyFor(key, first);
            if (k >= 0 && View.Letter[k].Value.Length == 0)
                View.Letter[k].Value = ComputerKeyMap.Label(key);
        }
    }

    /// <summary>
    /// True when the key is what a pointer at its front end would hit (no dialog over it); for a key
    /// out of the window (a row shifted past it), when that holds for the first white key in view.
    /// </summary>
    private bool Reachable(int k)
    {
        var point = KeyPoint(k);
        var cam = Game.Camera;
        if (MathF.Abs(point.X - cam.Center.X) > cam.ViewWidth / 2f)
        {
            int probe = ComputerKeyMap.KeyFor(ComputerKeyMap.LowerWhites[0], FirstWhite);
            return probe >= 0 && probe != k && Reachable(probe);
        }
        return Game.HitTest(point) == View.Keys[k];
    }

    /// <summary>A world point on the key where no other key lies over it: the front end of the key.</summary>
    private Vector2 KeyPoint(int k)
    {
        var r = View.Keys[k].WorldRect;
        return new Vector2(r.Center.X, r.Y + MathF.Min(0.3f, r.Height / 4f));
    }

    private bool ModifierHeld() =>
        Game.IsKeyDown(Key.LeftControl) || Game.IsKeyDown(Key.RightControl) || Game.IsKeyDown(Key.LeftAlt) || Game.IsKeyDown(Key.RightAlt);
}
