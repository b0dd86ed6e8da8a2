using System.Globalization;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Ads.Local;

/// <summary>
/// A rewarded video on screen: a moving picture (keys lighting up in turn, notes rising from
/// them, soft lights drifting behind) over a full-window blocker, a progress bar with the time
/// left, and a close button that is there from the start. Reaching the end raises the reward;
/// closing raises the close, so a video closed early pays nothing.
/// </summary>
internal sealed class RewardedVideoPanel : IFullScreenPanel
{
    /// <summary>Name of the panel's root object, the blocker.</summary>
    public const string RootName = "AdRewardedVideo";

    /// <summary>Name of the close button.</summary>
    public const string CloseName = "AdRewardedClose";

    /// <summary>Name of the filled part of the progress bar.</summary>
    public const string ProgressName = "AdRewardedProgress";

    /// <summary>Name of the message shown once the reward is earned.</summary>
    public const string DoneName = "AdRewardedDone";

    private const int KeyCount = 12;
    private const float KeyWidth = 0.72f;
    private const float TrackWidth = 10.4f;
    private static readonly Color KeyWhite = Color.FromHex(0xFBFBF8);
    private static readonly Color[] Glow =
    {
        Color.FromHex(0xF2C94C), Color.FromHex(0x56CCF2), Color.FromHex(0xBB6BD9), Color.FromHex(0x6FCF97), Color.FromHex(0xEB5757),
    };

    private readonly LocalRewardedVideoClient client;
    private readonly float duration;
    private readonly Action<IFullScreenPanel> onClosed;
    private readonly SceneObject root;
    private readonly Sprite[] keys = new Sprite[KeyCount];
    private readonly SceneObject[] notes = new SceneObject[8];
    private readonly float[] noteBorn = new float[8];
    private readonly float[] noteX = new float[8];
    private readonly SceneObject[] lights = new SceneObject[7];
    private readonly SceneObject fill;
    private readonly Text timeLeft;
    private readonly SceneObject done;
    private readonly SceneObject watchLine;
    private readonly SceneObject stage;
    private readonly SceneObject badge;
    private readonly SceneObject closeButton;
    private readonly SceneObject track;
    private readonly SceneObject timeBox;
    private float elapsed;
    private float clock;
    private int lastBeat = -1;
    private bool rewarded;
    private bool closed;

    public RewardedVideoPanel(SceneObject parent, Vector2 view, LocalRewardedVideoClient client, float duration, Action<IFullScreenPanel> onClosed)
    {
        this.client = client;
        this.duration = Math.Max(0f, duration);
        this.onClosed = onClosed;

        root = AdArt.Gradient(parent, RootName, 0f, 0f, view.X, view.Y, Color.FromHex(0x211A5C), Color.FromHex(0x05040F));
        root.HitTarget = true;
        // What plays in the middle, scaled as one; the corners and the progress bar keep to the edges.
        stage = root.CreateChild("AdVideoStage");

        for (int i = 0; i < lights.Length; i++)
        {
            float d = 1.4f + (i % 3) * 0.8f;
            lights[i] = AdArt.Box(stage, "Light", 0f, 0f, d, d, Glow[i % Glow.Length].WithAlpha(0.13f), 0f, Shape.Ellipse);
        }

        float left = -KeyWidth * (KeyCount - 1) / 2f;
        for (int i = 0; i < KeyCount; i++)
        {
            var k = AdArt.Box(stage, "VideoKey", left + i * KeyWidth, -1.05f, KeyWidth * 0.94f, 2.4f, KeyWhite, 0.06f);
            keys[i] = k.GetComponent<Sprite>()!;
        }
        // Black keys of the pattern C D E | F G A B over twelve white keys.
        for (int i = 0; i < KeyCount - 1; i++)
        {
            int inOctave = i % 7;
            if (inOctave is 2 or 6)
                continue;
            var b = AdArt.Box(stage, "VideoBlack", left + (i + 0.5f) * KeyWidth, -0.55f, KeyWidth * 0.56f, 1.4f, Color.FromHex(0x222226), 0.05f);
            b.GetComponent<Sprite>()!.BottomColor = Color.FromHex(0x0A0A0C);
        }

        for (int i = 0; i < notes.Length; i++)
        {
            var n = AdArt.Box(stage, "VideoNote", 0f, -10f, 0.36f, 0.26f, Color.White, 0f, Shape.Ellipse);
            AdArt.Box(n, "Stem", 0.15f, 0.33f, 0.045f, 0.68f, Color.White);
            notes[i] = n;
            noteBorn[i] = -100f;
        }

        AdArt.Label(stage, "AdVideoTitle", 0f, 2.75f, 8f, 0.6f, "Tessaro", 0.56f, Color.White, bold: true);
        watchLine = AdArt.Label(stage, "AdVideoLine", 0f, 2.2f, 9f, 0.4f, "Watch to the end to earn your reward", 0.25f, Color.White.WithAlpha(0.8f)).Owner;
        badge = root.CreateChild("AdVideoBadge");
        AdArt.Badge(badge, 0f, 0f);
        closeButton = AdArt.CloseButton(root, CloseName, 0f, 0f, 0.6f, Close);

        track = AdArt.Box(root, "AdRewardedTrack", -0.5f, 0f, TrackWidth, 0.14f, Color.White.WithAlpha(0.22f), 0.07f);
        fill = AdArt.Box(track, ProgressName, -TrackWidth / 2f, 0f, 0f, 0.14f, Glow[0], 0.07f);
        timeBox = AdArt.Label(track, "AdRewardedTime", TrackWidth / 2f + 0.75f, 0f, 1.0f, 0.35f, "", 0.24f, Color.White, align: TextAlign.Left).Owner;
        timeLeft = timeBox.GetComponent<Text>()!;
        done = AdArt.Box(stage, DoneName, 0f, 2.2f, 7.6f, 0.62f, Color.FromHex(0x000000, 0.45f), 0.3f);
        AdArt.Label(done, DoneName + "Text", 0f, 0f, 7.6f, 0.62f, "Reward earned! Close the video to go on.", 0.27f, Glow[0], bold: true);
        done.SetActive(false);
        Layout(view, parent.Game.Camera.PixelsPerUnit);
        Tick(0f);
    }

    /// <summary>The picture fills the view; the middle, the corners and the bar keep legible.</summary>
    public void Layout(Vector2 view, float pixelsPerUnit)
    {
        root.Size = view;
        float smallest = MathF.Min(LegibleFit.SmallestText(stage), 0.24f);
        float s = LegibleFit.ScaleFor(new Vector2(TrackWidth + 2.4f, 6.4f), smallest, view, pixelsPerUnit);
        stage.LocalScale = new Vector2(s, s);
        closeButton.LocalScale = track.LocalScale = new Vector2(s, s);
        float b = MathF.Max(s, LegibleFit.ScaleFor(Vector2.Zero, LegibleFit.SmallestText(badge), view, pixelsPerUnit));
        badge.LocalScale = new Vector2(b, b);
        badge.LocalPosition = new Vector3(-view.X / 2f + 0.55f * b, view.Y / 2f - 0.35f * b, 0f);
        closeButton.LocalPosition = new Vector3(view.X / 2f - 0.5f * s, view.Y / 2f - 0.5f * s, 0f);
        track.LocalPosition = new Vector3(-0.5f * s, -view.Y / 2f + 0.45f * s, 0f);
    }

    /// <summary>Fraction of the video played, 0 to 1.</summary>
    public float Progress => duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    public void Tick(float deltaTime)
    {
        if (closed)
            return;
        elapsed = Math.Min(elapsed + deltaTime, duration);
        clock += deltaTime;
        Animate();
        float p = Progress;
        fill.Size = new Vector2(TrackWidth * p, fill.Size.Y);
        fill.LocalPosition = new Vector3(-TrackWidth / 2f + TrackWidth * p / 2f, 0f, 0f);
        int secondsLeft = (int)MathF.Ceiling(duration - elapsed);
        timeLeft.Value = "0:" + secondsLeft.ToString("00", CultureInfo.InvariantCulture);
        if (p >= 1f && !rewarded)
        {
            rewarded = true;
            done.SetActive(true);
            watchLine.SetActive(false);
            client.RaiseRewarded();
        }
    }

    public void Back() => Close();

    private void Animate()
    {
        // The picture keeps moving behind the end message; notes stop rising once the video has ended.
        float t = clock;
        for (int i = 0; i < lights.Length; i++)
        {
            float phase = i * 0.9f;
            lights[i].LocalPosition = new Vector3(MathF.Sin(t * 0.35f + phase) * 5.2f, 0.9f + MathF.Cos(t * 0.27f + phase * 1.3f) * 1.6f, 0f);
        }

        // A bouncing figure: the lit key runs up and back down the keyboard, four keys a second.
        int beat = (int)(t * 4f);
        int period = (KeyCount - 1) * 2;
        int pos = beat % period;
        int lit = pos < KeyCount ? pos : period - pos;
        for (int i = 0; i < KeyCount; i++)
        {
            keys[i].Color = i == lit ? Glow[(beat / period) % Glow.Length] : KeyWhite;
            keys[i].BottomColor = i == lit ? Glow[(beat / period) % Glow.Length].Scaled(0.7f) : Color.FromHex(0xDCDAD2);
        }
        if (beat != lastBeat && elapsed < duration)
        {
            lastBeat = beat;
            int slot = beat % notes.Length;
            noteBorn[slot] = t;
            noteX[slot] = -KeyWidth * (KeyCount - 1) / 2f + lit * KeyWidth;
        }
        for (int i = 0; i < notes.Length; i++)
        {
            float age = t - noteBorn[i];
            var sprite = notes[i].GetComponent<Sprite>()!;
            if (age < 0f || age > 2.2f)
            {
                notes[i].SetActive(false);
                continue;
            }
            notes[i].SetActive(true);
            notes[i].LocalPosition = new Vector3(noteX[i] + MathF.Sin(age * 3f + i) * 0.25f, 0.35f + age * 1.1f, 0f);
            float alpha = 1f - age / 2.2f;
            var c = Glow[i % Glow.Length].WithAlpha(alpha);
            sprite.Color = c;
            notes[i].Children[0].GetComponent<Sprite>()!.Color = c;
        }
    }

    private void Close()
    {
        if (closed)
            return;
        closed = true;
        client.IsOnScreen = false;
        root.SetActive(false);
        root.Game.Destroy(root);
        onClosed(this);
        client.RaiseClosed();
    }
}
