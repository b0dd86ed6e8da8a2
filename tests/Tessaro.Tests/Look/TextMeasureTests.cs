/*
 * Checks text measuring without a window in three ways. Line widths from the headless measurer are
 * compared with those of a real hidden window, wrapped text is checked against the width it was
 * given, and a font file damaged in memory must be refused with a message naming the fault. The
 * comparison runs through WindowThread, while the wrapping and font tests open no window.
 */
using System.Buffers.Binary;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Look;

[Collection(WindowCollection.Name)]
public sealed class TextMeasureTests
{
    /// <summary>A theory that needs an installed TrueType face.</summary>
    public sealed class FontTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// xUnit skips a theory whose Skip is a non-null string, so the reason is worked out when
        /// the attribute is constructed.
        /// </summary>
        public FontTheoryAttribute() => Skip = Needs.TrueTypeFont;
    }

    private static readonly string[] Lines =
    {
        "Done! Go Back to the piano and scroll by octaves with the arrows.",
        "Tessaro",
        "12,345",
        "WWW iii",
        "Step by key",
        "Café – 5 ★ ♪",
        "\u4E2D?", // a character without a glyph is drawn as a question mark
    };

    [WindowFact]
    public void TheHeadlessMeasureAgreesWithTheWindowsMeasureOfTheDrawnFaces() => WindowThread.Run(() =>
    {
        using var window = new DesktopWindow(640, 360, Console.Error, hidden: true);
        var drawn = window.TextMeasurer;
        var headless = FontMeasurer.Default;
        foreach (var line in Lines)
        {
            foreach (float size in new[] { 0.16f, 0.3f, 18f })
            {
                foreach (bool bold in new[] { false, true })
                {
                    float expected = drawn.LineWidth(line, size, bold);
                    float got = headless.LineWidth(line, size, bold);
                    // The tolerance is relative, so one rule serves all three sizes: a width of
                    // 200 may differ by 0.02, a width of 2 by 0.0002.
                    Assert.True(MathF.Abs(expected - got) <= expected * 1e-4f, $"\"{line}\" at {size} (bold {bold}): window {expected}, headless {got}");
                }
            }
        }
    });

    [Theory]
    [InlineData("Done! Go Back to the piano and scroll by octaves with the arrows.", 3.2f)]
    [InlineData("Welcome to the shop! Open Elements to add scroll arrows to your keyboard.", 3.5f)]
    [InlineData("Short", 3f)]
    [InlineData("First line\nsecond line that is rather longer than the first", 2.4f)]
    public void WrappedLinesFitTheWidthAndKeepEveryWordInOrder(string text, float width)
    {
        var m = FontMeasurer.Default;
        string wrapped = m.Wrap(text, 0.22f, bold: true, width);
        foreach (var line in wrapped.Split('\n'))
            Assert.True(m.LineWidth(line, 0.22f, true) <= width, $"\"{line}\" is wider than {width}");
        // Splitting on spaces and newlines alike ignores where the lines break, so a lost,
        // repeated or reordered word fails here.
        Assert.Equal(text.Split(' ', '\n'), wrapped.Split(' ', '\n'));
        // Not broken more than needed: each line but the last could not take the next line's first word.
        var lines = wrapped.Split('\n');
        var paragraphs = text.Split('\n').Length;
        for (int i = 0; i + 1 < lines.Length; i++)
        {
            string joined = lines[i] + " " + lines[i + 1].Split(' ')[0];
            // A break already in the given text is exempt: "First line" stays alone even if
            // "second" would fit beside it.
            bool hardBreak = text.Contains(lines[i] + "\n", StringComparison.Ordinal);
            Assert.True(hardBreak || m.LineWidth(joined, 0.22f, true) > width, $"\"{joined}\" would have fit");
        }
        Assert.True(lines.Length >= paragraphs);
    }

    [FontTheory]
    [InlineData("short", "too short")]
    [InlineData("magic", "not a TrueType font")]
    [InlineData("nohmtx", "no hmtx table")]
    [InlineData("pastend", "runs past the end")]
    public void ADamagedFontFileIsRefusedWithASentenceNamingTheFault(string damage, string expected)
    {
        var data = File.ReadAllBytes(FontFiles.Find(FontFiles.Regular)!);
        // The table count is a big-endian 16-bit number at byte 4; the 16-byte table entries start
        // at byte 12.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        switch (damage)
        {
            case "short":
                // Eight bytes end before the 12-byte header does.
                data = data[..8];
                break;
            case "magic":
                data[0] = (byte)'O';
                break;
            case "nohmtx":
            case "pastend":
                for (int i = 0; i < tables; i++)
                {
                    // The span is a view into data, so writes to the entry damage the array
                    // itself.
                    var entry = data.AsSpan(12 + i * 16, 16);
                    if (System.Text.Encoding.ASCII.GetString(entry[..4]) != "hmtx")
                        continue;
                    // Either the tag becomes "xmtx", so a search for hmtx finds nothing, or the
                    // entry's length field, at byte 12, takes the whole file's length, which
                    // overruns from any offset above zero.
                    if (damage == "nohmtx")
                        entry[0] = (byte)'x';
                    else
                        BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)data.Length);
                }
                break;
        }
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeAdvances(data, FontFiles.LoadedSize));
        Assert.Contains(expected, e.Message);
    }
}
