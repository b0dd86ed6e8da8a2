using System.Globalization;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Keyboard;

/// <summary>
/// Moves the whole keyboard sideways in steps of one white key (mode 1) or one octave (mode 2) and
/// the position marker the other way in proportion, within 21 white keys either side of x 0. The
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
        LeftPos = 26.88001f;
        RightPos = -26.88001f;
        LeftDown = -4.326001f;
        RightDown = 4.326001f;
    }

    /// <summary>The left scroll arrow: towards the low notes.</summary>
    public void ScrollLeftButton()
    {
        AudioController.acInstance?.PlayClick();
        if (ScrollCount == 2)
        {
            bool step = KeysX <= 17.92f;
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
            bool step = KeysX <= 25.60001f;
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
            bool step = KeysX >= -17.92f;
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
            bool step = KeysX >= -25.60001f;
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
