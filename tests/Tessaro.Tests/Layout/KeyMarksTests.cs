using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Tests.Scenes;

namespace Tessaro.Tests.Layout;

/// <summary>
/// What is drawn on the keys, laid out headless for many keys in view and window sizes: the note
/// names and coloured notes all read on their keys, or only the Cs keep theirs; nothing is drawn on
/// a key not wholly between the cheeks; nothing shown is too small to read or runs into its
/// neighbour; the middle C dot stays clear of its key's name, colour and letter.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyMarksTests
{
    [Theory]
    [InlineData(10, 1, 1280, 720, false)]
    [InlineData(17, 2, 1280, 720, false)]
    [InlineData(40, 1, 1280, 720, false)]
    [InlineData(40, 1, 1920, 1080, false)]
    [InlineData(52, 2, 1280, 720, true)]
    [InlineData(52, 1, 640, 480, true)]
    [InlineData(31, 2, 720, 1280, true)]
    [InlineData(24, 2, 1920, 1080, false)]
    public void TheMarksReadOnKeysWhollyInViewOrOnlyTheCsKeepThem(int keys, int labels, int w, int h, bool onlyCs)
    {
        var rig = new SceneRig(SceneRig.StoreWith((PrefKeys.Privacyfirst, 1), (PrefKeys.Keysinview, keys)));
        Global.SignatureGlobalCountTemp = labels;
        Global.ScrollGlobalCountTemp = 1;
        rig.Game.Resize(new Vector2(w, h));
        rig.Host.Boot(SceneNames.GamePiano);
        rig.Host.Step(5);
        var game = rig.Game;
        float ppu = game.Camera.PixelsPerUnit;
        float inner = game.Camera.ViewWidth / 2f - GamePianoScene.BlockWidth;
        string group = labels == 1 ? "SignatureText" : "SignatureColor";
        string prefix = labels == 1 ? "Label" : "Mark";
        var faults = new List<string>();
        var shown = new List<(string Name, RectF Ink)>();
        int whole = 0;
        foreach (var k in KeyTable.All)
        {
            var key = game.Find(k.Name)!.WorldRect;
            bool inView = key.X >= -inner - 0.02f && key.Right <= inner + 0.02f;
            whole += inView && !k.IsBlack ? 1 : 0;
            foreach (var name in new[] { prefix + k.Name, "Letter" + k.Name })
            {
                if (game.Find(name) is not { } mark || !mark.ActiveInHierarchy)
                    continue;
                if (!inView)
                    faults.Add($"{name} is drawn on a key not wholly in view");
                if (mark.GetComponent<Text>() is { } t && !string.IsNullOrEmpty(t.Value))
                {
                    float px = t.FontSize * mark.DrawScale * ppu;
                    if (px < 12f)
                        faults.Add($"{name} \"{t.Value}\" is {px:F1} px high");
                    shown.Add((name, Ink(game, mark, t)));
                }
                else
                {
                    shown.Add((name, mark.WorldRect));
                }
            }
        }
        Assert.Equal(keys, whole);
        // The marks of the chosen kind: on every white key in view, or (crowded) on its Cs only.
        foreach (var k in KeyTable.All.Where(k => !k.IsBlack))
        {
            var key = game.Find(k.Name)!.WorldRect;
            if (key.X < -inner - 0.02f || key.Right > inner + 0.02f)
                continue;
            bool drawn = game.Find(prefix + k.Name)!.ActiveInHierarchy;
            bool wanted = !onlyCs || k.Midi % 12 == 0;
            if (drawn != wanted)
                faults.Add($"{prefix}{k.Name} is {(drawn ? "drawn" : "left out")}");
        }
        Assert.True(game.Find(group)!.ActiveSelf);
        for (int a = 0; a < shown.Count; a++)
        {
            for (int b = a + 1; b < shown.Count; b++)
            {
                var (na, ra) = shown[a];
                var (nb, rb) = shown[b];
                if (ra.X < rb.Right - 0.005f && rb.X < ra.Right - 0.005f && ra.Y < rb.Top - 0.005f && rb.Y < ra.Top - 0.005f)
                    faults.Add($"{na} runs into {nb}");
            }
        }
        // Middle C's dot against its name (or colour) and its letter.
        var dot = game.Find("MiddleC")!;
        if (dot.ActiveInHierarchy)
        {
            foreach (var near in new[] { prefix + "FourC", "MarkTextFourC", "LetterFourC" })
            {
                if (game.Find(near) is { ActiveInHierarchy: true } o && Overlap(dot.WorldRect, o.GetComponent<Text>() is { } t ? Ink(game, o, t) : o.WorldRect))
                    faults.Add($"the middle C dot lies on {near}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static RectF Ink(Game game, SceneObject o, Text t)
    {
        float tw = game.Services.Text.Width(t.Value, t.FontSize, t.Bold) * o.DrawScale;
        float th = TextMetrics.Height(t.Value, t.FontSize) * o.DrawScale;
        var c = o.WorldRect.Center;
        return new RectF(c.X - tw / 2f, c.Y - th / 2f, tw, th);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
