/*
 * Checks how soon the coin balance in Global.ClicksCount reaches the store while the piano scene
 * keeps running. Both tests launch a SceneRig to the piano, click keys that earn one coin each,
 * advance the host's time and compare the balance with the stored Coin value and the list of its
 * writes. One takes a short burst of presses, the other steady play.
 */
using Tessaro.State;

namespace Tessaro.Tests.Scenes;

/// <summary>Coins earned by playing reach the store soon after, without waiting for a storing step.</summary>
[Collection(GameCollection.Name)]
public sealed class CoinStoringTests
{
    [Fact]
    public void ARunOfPressesIsStoredAsOneWriteWithinHalfASecond()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1), ("Coin", 100)));
        rig.LaunchToPiano();
        foreach (var key in new[] { "FourC", "FourCD", "FourD", "FourC", "SevenB" })
            rig.Host.Click(rig.Host.Find(key));
        Assert.Equal(105, Global.ClicksCount);

        rig.Host.Advance(0.5f);
        Assert.Equal(new[] { 105 }, rig.WritesOf(PrefKeys.Coin));

        // Nothing changed since: nothing more is written.
        rig.Host.Advance(2f);
        Assert.Equal(new[] { 105 }, rig.WritesOf(PrefKeys.Coin));
    }

    [Fact]
    public void SteadyPlayingIsNeverMoreThanHalfASecondAheadOfTheStore()
    {
        var rig = new SceneRig(SceneRig.StoreWith(("Privacyfirst", 1), ("Allkeyslock", 1)));
        rig.LaunchToPiano();
        var balanceAt = new List<(float Time, int Coins)>();
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Click(rig.Host.Find(i % 2 == 0 ? "FourC" : "FourE"));
            rig.Host.Advance(0.05f);
            float now = rig.Game.Time;
            balanceAt.Add((now, Global.ClicksCount));
            int stored = rig.Store.GetInt(PrefKeys.Coin);
            // The store holds at least the balance of half a second ago.
            int due = balanceAt.LastOrDefault(b => b.Time <= now - 0.5f - 1e-4f).Coins;
            // The lag allowed is half a second: at 1.00 s the store must hold what was earned by
            // 0.50 s. Before that no entry matches, LastOrDefault gives a zero tuple and due is 0.
            Assert.True(stored >= due, $"at {now:0.00} s the store held {stored} coins; {due} were earned by {now - 0.5f:0.00} s");
        }
        rig.Host.Advance(0.5f);
        Assert.Equal(40, rig.Store.GetInt(PrefKeys.Coin));
        var writes = rig.WritesOf(PrefKeys.Coin);
        // Forty presses earned 40 coins, so fewer writes than that means at least one write
        // carried several presses.
        Assert.True(writes.Count < 40, $"every press was written on its own ({writes.Count} writes)");
    }
}
