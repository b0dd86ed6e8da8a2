using System.Globalization;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Keyboard;

/// <summary>
/// Moves the whole keyboard sideways in steps of one white key (mode 1) or one octave (mode 2) and
/// the position marker the other way in proportion, between ends where the first or the last key
/// meets the window's edge: with 10 white keys in view, 21 white keys either side of x 0. The
/// positions reached are kept in <see cref="Global"/>, so the keyboard comes back where it was when
/// the main scene starts again. Positions are the objects' x relative to their parents (the scene
/// keeps both under unmoved parents), so the float steps add up exactly as computed.
/// </summary>
public sealed class Scroll : Component
{
    /// <summary>The object carrying the whole keyboard.</summary>
    public SceneObject KeysContent = null!;

    /// <summary>The position marker.</summary>
    public SceneObject ScrollDown = null!;

    private float NoteX;
    private float NoteY;
    private float KeysX;
    private float KeysY;
    private int ScrollCount;
    private float LeftPos;
    private float RightPos;
    private float LeftDown;
    private float RightDown;
    private float NoteLimit = 25.60001f;
    private float OctaveLimit = 17.92f;
    private int keysInView = PlayingSettings.DefaultKeysInView;

    /// <summary>
    /// White keys in view (10 to 52): the ends lie half the keys out of view from x 0, so the first
    /// and last keys meet the window's edges; with 10 they are 26.88001 and 4.326001, the note-step
    /// limit 25.60001 and the octave-step limit 17.92. A keyboard beyond the new ends is put on them.
    /// </summary>
    public int KeysInView
    {
        get => keysInView;
        set
        {
            keysInView = Math.Clamp(value, PlayingSettings.MinKeysInView, PlayingSettings.MaxKeysInView);
            SetEnds();
            if (KeysContent == null || ScrollDown == null)
                return;
            float x = KeysContent.LocalPosition.X;
            if (x > LeftPos || x < RightPos)
            {
                KeysX = x > LeftPos ? LeftPos : RightPos;
                KeysY = KeysContent.LocalPosition.Y;
                MoveKeys();
                NoteX = x > LeftPos ? LeftDown : RightDown;
                NoteY = ScrollDown.LocalPosition.Y;
                MoveMarker();
            }
        }
    }

    /// <summary>The keyboard's x at the low end.</summary>
    public float LowEnd => LeftPos;

    /// <summary>The keyboard's x at the high end.</summary>
    public float HighEnd => RightPos;

    /// <summary>The scroll mode this scene started with: 0 off, 1 note steps, 2 octave steps.</summary>
    public int Mode => ScrollCount;

    // Half the white keys out of view, in keyboard and marker units (computed in double so that the
    // float nearest the decimal is taken, as written in full for 10 keys). The small extra keeps a
    // position reached by repeated float steps from stepping past an end; the whole keyboard in
    // view has its ends at 0 exactly.
    private void SetEnds()
    {
        double hidden = (KeyTable.WhiteCount - keysInView) / 2.0;
        double keys = hidden * 1.28, marker = hidden * 0.206;
        double extra = hidden > 0 ? 0.00001 : 0.0, markerExtra = hidden > 0 ? 0.000001 : 0.0;
        LeftPos = (float)(keys + extra);
        RightPos = -LeftPos;
        LeftDown = -(float)(marker + markerExtra);
        RightDown = -LeftDown;
        NoteLimit = (float)(keys - 1.28 + extra);
        OctaveLimit = (float)(keys - 8.96);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        ScrollCount = Global.ScrollGlobalCountTemp;
        KeysX = Global.ScrollKeysX;
        KeysY = KeysContent.LocalPosition.Y;
        NoteX = Global.ScrollDownX;
        NoteY = ScrollDown.LocalPosition.Y;
        KeysContent.LocalPosition = new Vector3(KeysX, KeysY, 0f);
        ScrollDown.LocalPosition = new Vector3(NoteX, NoteY, 0f);
        SetEnds();
        // Keys in view may have grown since the position was reached: a keyboard past the ends goes onto them.
        KeysInView = keysInView;
    }

    /// <summary>The left scroll arrow: towards the low notes.</summary>
    public void ScrollLeftButton()
    {
        AudioController.acInstance?.PlayClick();
        if (ScrollCount == 2)
        {
            bool step = KeysX <= OctaveLimit;
            KeysX = step ? KeysX + 8.96f : LeftPos;
            KeysY = KeysContent.LocalPosition.Y;
            MoveKeys();
            NoteX = step ? ScrollDown.LocalPosition.X - 1.442f : LeftDown;
            NoteY = ScrollDown.LocalPosition.Y;
            MoveMarker();
        }
        else if (ScrollCount == 1)
        {
            KeysX = KeysContent.LocalPosition.X;
            bool step = KeysX <= NoteLimit;
            KeysX = step ? KeysX + 1.28f : LeftPos;
            KeysY = KeysContent.LocalPosition.Y;
            MoveKeys();
            NoteX = step ? ScrollDown.LocalPosition.X - 0.206f : LeftDown;
            NoteY = ScrollDown.LocalPosition.Y;
            MoveMarker();
            Log.Debug(KeysX.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The right scroll arrow: towards the high notes.</summary>
    public void ScrollRightButton()
    {
        AudioController.acInstance?.PlayClick();
        if (ScrollCount == 2)
        {
            bool step = KeysX >= -OctaveLimit;
            KeysX = step ? KeysX - 8.96f : RightPos;
            KeysY = KeysContent.LocalPosition.Y;
            MoveKeys();
            NoteX = step ? ScrollDown.LocalPosition.X + 1.442f : RightDown;
            NoteY = ScrollDown.LocalPosition.Y;
            MoveMarker();
        }
        else if (ScrollCount == 1)
        {
            KeysX = KeysContent.LocalPosition.X;
            bool step = KeysX >= -NoteLimit;
            KeysX = step ? KeysX - 1.28f : RightPos;
            KeysY = KeysContent.LocalPosition.Y;
            MoveKeys();
            NoteX = step ? ScrollDown.LocalPosition.X + 0.206f : RightDown;
            NoteY = ScrollDown.LocalPosition.Y;
            MoveMarker();
            Log.Debug(KeysX.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void MoveKeys()
    {
        KeysContent.LocalPosition = new Vector3(KeysX, KeysY, 0f);
        Global.ScrollKeysX = KeysX;
    }

    private void MoveMarker()
    {
        ScrollDown.LocalPosition = new Vector3(NoteX, NoteY, 0f);
        Global.ScrollDownX = NoteX;
    }
}
