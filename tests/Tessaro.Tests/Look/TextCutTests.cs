using System.Numerics;
using Tessaro.Engine;
using Tessaro.Engine.Graphics;
using Tessaro.Testing;
using Tessaro.UiKit;

namespace Tessaro.Tests.Look;

/// <summary>Names cut to their box with an ellipsis, each line on its own, at the text's size.</summary>
[Collection(GameCollection.Name)]
public sealed class TextCutTests
{
    // Each line either fits and is left whole, or is the longest start of itself that fits with
    // the ellipsis (whatever font the machine measures with).
    [Theory]
    [InlineData("Stage Piano", false)]
    [InlineData("Stage Piano MIDI 1 with a very long name indeed", true)]
    [InlineData("Keys\nStage Piano MIDI 1 with a very long name indeed", true)]
    public void ALineTooWideIsCutAtItsSizeToTheLongestStartThatFits(string value, bool cut)
    {
        const float box = 2.6f, size = 0.21f;
        Text text = null!;
        var host = new HeadlessHost(g => g.RegisterScene("Test/Cut", s =>
        {
            var o = s.Create("Name");
            o.Size = new Vector2(box, 0.3f);
            text = o.AddComponent<Text>();
            text.FontSize = size;
        }));
        host.Boot("Test/Cut");
        var measure = host.Game.Services.Text;
        string shown = FitText.Cut(text, value);
        Assert.Equal(size, text.FontSize);
        Assert.Equal(cut, shown != value);
        var given = value.Split('\n');
        var lines = shown.Split('\n');
        Assert.Equal(given.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(measure.LineWidth(lines[i], size, false) <= box, $"\"{lines[i]}\" is wider than its box");
            if (lines[i] == given[i])
                continue;
            Assert.EndsWith("\u2026", lines[i]);
            string start = lines[i][..^1];
            Assert.StartsWith(start, given[i]);
            string longer = given[i][..(start.Length + 1)].TrimEnd();
            if (longer.Length > start.Length)
                Assert.True(measure.LineWidth(longer + "\u2026", size, false) > box * 0.97f, $"\"{longer}\u2026\" would fit too");
        }
    }
}
