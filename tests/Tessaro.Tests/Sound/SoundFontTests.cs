using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Sound;

[Collection(ProcessStateCollection.Name)]
public sealed class SoundFontTests : IDisposable
{
    private static readonly int[] AllPrograms = { 0, 4, 25, 120 };
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-sf-" + Guid.NewGuid().ToString("N"));

    public SoundFontTests()
    {
        Global.ResetToProcessStart();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        SoundLibrary.StopRendering();
        Directory.Delete(dir, recursive: true);
    }

    private static SoundLibrary StartWith(string? path, StringWriter errors, string? env = null, string[]? defaults = null) =>
        SoundLibrary.Start(new AppConfig { SoundFontPath = path }, 0, errors, env, defaults ?? Array.Empty<string>());

    [Fact]
    public void ATinySoundFontWrittenHereRendersEveryInstrumentAtTheKeysPitches()
    {
        string path = TinySoundFont.Write(dir, "tiny.sf2", AllPrograms);
        var errors = new StringWriter();
        var lib = StartWith(path, errors);
        Assert.True(lib.WaitForCompletion(TimeSpan.FromMinutes(2)));
        Assert.Equal("", errors.ToString());
        Assert.True(lib.IsComplete);
        Assert.Equal("SoundFont " + path, lib.BankDescription);

        var wrong = new List<string>();
        foreach (var key in KeyTable.All.Where(k => k.Index % 5 == 0 || k.Index == 87))
        {
            for (int set = 0; set < 6; set += 2)
            {
                var clip = lib.Note(set, key.Index);
                int need = (int)(48000 / key.Frequency * 5.3) + 2048 + 8;
                var heard = BanksFixture.Heard(clip, 4800 + need);
                double hz = Pitch.Detect(heard.AsSpan(4800), 48000, key.Frequency);
                if (Math.Abs(Pitch.Cents(hz, key.Midi)) > 10)
                    wrong.Add($"{clip.Name}: {hz:F1} Hz");
            }
            // A centred mono sample is stored once, not as two equal channels.
            Assert.Equal(1, lib.Note(0, key.Index).Data!.Channels);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // The held note decays over two seconds; its clip ends once it is 60 dB down, well before the cap.
        Assert.InRange(lib.Note(0, 48).Duration, 0.9, 2.5);
        // The string noises are short squeaks.
        Assert.All(lib.StringNoises, n => Assert.True(n.IsReady && n.Duration is > 0.05 and <= 0.25, $"{n.Name} lasts {n.Duration:F2} s"));
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "garbage", "not a readable SoundFont 2 file" },
        { "truncated", "not a readable SoundFont 2 file" },
        { "empty", "not a readable SoundFont 2 file" },
        { "no guitar", "has no General MIDI program 25 (steel-string acoustic guitar)" },
        { "no fret noise", "has no General MIDI program 120 (guitar fret noise)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFileThatCannotBeUsedIsNamedInOneLineAndTheBuiltInBankTakesOver(string kind, string reason)
    {
        string path = Path.Combine(dir, kind.Replace(' ', '-') + ".sf2");
        byte[] bytes = kind switch
        {
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray(),
            "truncated" => TinySoundFont.Build(AllPrograms)[..3000],
            "empty" => Array.Empty<byte>(),
            "no guitar" => TinySoundFont.Build(0, 4, 120),
            _ => TinySoundFont.Build(0, 4, 25),
        };
        File.WriteAllBytes(path, bytes);
        var errors = new StringWriter();
        var lib = StartWith(path, errors);
        WaitFor(() => lib.BankDescription == "built-in synthesized bank" && errors.ToString().Length > 0);
        string message = errors.ToString();
        Assert.Single(message.TrimEnd('\n').Split('\n'));
        Assert.Contains(path, message);
        Assert.Contains(reason, message);
        Assert.Contains("built-in synthesized bank", message);
        // The built-in bank renders in its place.
        WaitFor(() => lib.Note(0, 48).IsReady);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void AnAskedForFileThatIsNotThereIsReportedAtOnce(string kind)
    {
        string path = Path.Combine(dir, kind == "folder" ? "" : "nowhere.sf2");
        var errors = new StringWriter();
        var lib = StartWith(path, errors, defaults: new[] { Fluid.Path });
        // Even with a SoundFont in the usual place: the player asked for this one.
        Assert.Equal("built-in synthesized bank", lib.BankDescription);
        Assert.Contains(Path.GetFullPath(path), errors.ToString());
        Assert.Contains(kind == "folder" ? "is a folder" : "does not exist", errors.ToString());
    }

    // Things in the file system that are not files: the loader must refuse them before reading,
    // for a FIFO would block it for good and a device never ends.
    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("link to /dev/zero", "character device")]
    public void AnAskedForPathThatIsNoRegularFileIsRefusedInOneLine(string kind, string reason)
    {
        string path = Path.Combine(dir, "odd.sf2");
        if (kind == "fifo")
            Assert.Equal(0, Tool.Run("mkfifo", path, 5000));
        else
            File.CreateSymbolicLink(path, "/dev/zero");
        var errors = new StringWriter();
        string usual = TinySoundFont.Write(dir, "usual.sf2", AllPrograms);
        var lib = Storage.Bounded.Run(() => StartWith(path, errors, defaults: new[] { usual }), "starting the sound library hung on the path");
        Assert.Equal("built-in synthesized bank", lib.BankDescription);
        string message = errors.ToString();
        Assert.Single(message.TrimEnd('\n').Split('\n'));
        Assert.Contains(path, message);
        Assert.Contains(reason, message);
        WaitFor(() => lib.Note(0, 48).IsReady);

        // Loading it directly (as when it is swapped in after the check) is refused too, at once.
        var refused = Storage.Bounded.Run(() => Assert.Throws<InvalidDataException>(() => SoundFontBank.Load(path)), "loading hung on the path");
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void TheCommandLineBeatsTheEnvironmentWhichBeatsTheUsualPlaces()
    {
        string a = TinySoundFont.Write(dir, "a.sf2", AllPrograms);
        string b = TinySoundFont.Write(dir, "b.sf2", AllPrograms);
        string c = TinySoundFont.Write(dir, "c.sf2", AllPrograms);
        string missing = Path.Combine(dir, "absent.sf2");
        Assert.Equal(a, SoundFontLocator.Find(a, b, new[] { c }, out var p1));
        Assert.Equal(b, SoundFontLocator.Find(null, b, new[] { c }, out var p2));
        Assert.Equal(c, SoundFontLocator.Find(null, null, new[] { missing, c, a }, out var p3));
        Assert.Null(SoundFontLocator.Find(null, "", new[] { missing }, out var p4));
        Assert.True(p1 == null && p2 == null && p3 == null && p4 == null);
    }

    [FluidFact]
    public void TheInstalledFluidSoundFontHasEveryProgramTheBankNeeds()
    {
        var bank = SoundFontBank.Load(Fluid.Path);
        Assert.Equal("SoundFont " + Fluid.Path, bank.Description);
        using var renderer = bank.CreateRenderer();
        var noise = renderer.RenderNoise(0);
        Assert.InRange((double)noise.Frames / noise.SampleRate, 0.1, 2.0);
    }

    private static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(5);
        }
    }
}
