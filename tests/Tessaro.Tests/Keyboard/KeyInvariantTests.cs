using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Tests.Keyboard;

/// <summary>
/// Random balanced sequences of presses, slides and releases with one to three pointers. While no
/// key is under more than one pointer at a time, after every step: a key is drawn pressed exactly
/// while a pointer is on it, a white key's flag is true exactly then, and a white key's shadow is
/// shown exactly while it is held and its next white key is not (EightC: while it is held). At the
/// end every key is raised, every shadow hidden and every flag false.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyInvariantTests
{
    public static TheoryData<int, int> Runs()
    {
        var runs = new TheoryData<int, int>();
        for (int seed = 1; seed <= 12; seed++)
            runs.Add(seed, 1 + seed % 3);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void InvariantsHoldOverRandomPlay(int seed, int pointers)
    {
        // A third of the runs each at the low end, the middle and the high end of the keyboard.
        float keysX = (seed % 3) switch { 0 => 26.88001f, 1 => 0f, _ => -26.88001f };
        var scene = KeyboardScene.Boot(prepare: () => Global.ScrollKeysX = keysX);
        var host = scene.Host;
        var rng = new Random(seed);
        var on = new int?[pointers]; // the key each held pointer is on; null: up, or off the keys
        var held = new bool[pointers];
        int presses = 0;
        int coins0 = Global.ClicksCount;

        // Points anywhere on the visible keys and a little above them, where no key is.
        Vector2 RandomPoint() => new(
            (float)(rng.NextDouble() * 12.6 - 6.3),
            KeyboardScene.KeysTop + (float)(rng.NextDouble() * -(KeyboardLayout.WhiteHeight + 0.6) + 0.5));

        int? KeyAt(Vector2 p)
        {
            var hit = host.Game.HitTest(p);
            int i = hit == null ? -1 : Array.IndexOf(scene.View.Keys, hit);
            return i < 0 ? null : i;
        }

        bool Free(int? key, int self) => key == null || !Enumerable.Range(0, pointers).Any(j => j != self && held[j] && on[j] == key);

        for (int step = 0; step < 250; step++)
        {
            int p = rng.Next(pointers);
            if (!held[p] || rng.Next(4) == 0)
            {
                if (held[p])
                {
                    host.Release(p);
                    held[p] = false;
                    on[p] = null;
                }
                else
                {
                    var point = RandomPoint();
                    var key = KeyAt(point);
                    if (!Free(key, p))
                        continue;
                    host.Press(p, point);
                    held[p] = true;
                    on[p] = key;
                    if (key != null)
                        presses++;
                }
            }
            else
            {
                var point = RandomPoint();
                var key = KeyAt(point);
                if (!Free(key, p))
                    continue;
                host.Slide(p, point);
                on[p] = key;
            }
            Check(scene, Enumerable.Range(0, pointers).Where(j => held[j] && on[j] != null).Select(j => on[j]!.Value).ToHashSet(), $"seed {seed}, step {step}");
        }
        for (int p = 0; p < pointers; p++)
        {
            if (held[p])
                host.Release(p);
        }
        Check(scene, new HashSet<int>(), $"seed {seed}, at the end");
        Assert.Equal(presses, Global.ClicksCount - coins0);
    }

    private static void Check(KeyboardScene scene, HashSet<int> heldKeys, string where)
    {
        var view = scene.View;
        foreach (var k in KeyTable.All)
        {
            bool isHeld = heldKeys.Contains(k.Index);
            Assert.True(view.Down[k.Index].ActiveSelf == isHeld, $"{k.Name} drawn pressed = {!isHeld} ({where})");
            Assert.True(view.Up[k.Index].ActiveSelf == !isHeld, $"{k.Name} drawn raised = {isHeld} ({where})");
            if (k.IsBlack)
                continue;
            Assert.True(KeyboardScene.Flag(k.Name) == isHeld, $"flag {k.Name} = {!isHeld} ({where})");
            var next = KeyTable.White.FirstOrDefault(w => w.WhiteIndex == k.WhiteIndex + 1);
            bool shadow = isHeld && (next == null || !heldKeys.Contains(next.Index));
            Assert.True(view.Shadow[k.Index]!.ActiveSelf == shadow, $"shadow of {k.Name} shown = {!shadow} ({where})");
        }
    }
}
