using Tessaro.Engine.Storage;
using Tessaro.Takes;

namespace Tessaro.Learning;

/// <summary>
/// A piece to learn, read from a standard MIDI file (type 0 or 1; every track and channel, with
/// its tempo and time-signature changes): its notes on the 88 keys with the hand that plays each,
/// its tempo map, and its bars and beats. Times are seconds of the piece at 100 % speed from the
/// file's start. The queries for a window of time return spans over arrays made once, so a view
/// can ask them every frame without allocating.
/// </summary>
public sealed class Piece
{
    /// <summary>The MIDI note of the lowest key (A0).</summary>
    public const int LowestMidi = 21;

    /// <summary>The MIDI note of the highest key (C8).</summary>
    public const int HighestMidi = 108;

    /// <summary>Middle C: where the hands are split when the file's tracks do not tell them apart.</summary>
    public const int MiddleC = 60;

    /// <summary>The largest file read: the app's bound for every MIDI file (a long piano piece takes well under 200 kB).</summary>
    public const long MaxFileBytes = TakeMidi.MaxFileBytes;

    /// <summary>The most notes a piece may hold: the app's bound for every MIDI file (a long sonata movement has a few thousand).</summary>
    public const int MaxNotes = TakeMidi.MaxNotes;

    /// <summary>The most beats a piece may hold (four hours at 200 a minute is 48,000).</summary>
    public const int MaxBeats = 200_000;

    private readonly PieceNote[] notes;
    private readonly double[] endsSoFar;
    private readonly Bar[] bars;
    private readonly double[] beats;
    private readonly double[] barStarts;

    internal Piece(string name, string title, PieceNote[] notes, TempoMap tempo, Bar[] bars, double[] beats, int dropped, bool handsByTrack)
    {
        Name = name;
        Title = title;
        this.notes = notes;
        Tempo = tempo;
        this.bars = bars;
        this.beats = beats;
        DroppedNotes = dropped;
        HandsByTrack = handsByTrack;
        endsSoFar = new double[notes.Length];
        double end = double.NegativeInfinity;
        for (int i = 0; i < notes.Length; i++)
        {
            end = Math.Max(end, notes[i].End);
            endsSoFar[i] = end;
        }
        barStarts = bars.Select(b => b.Start).ToArray();
        foreach (var n in notes)
            HandsPresent |= n.Hand == Hand.Left ? Hands.Left : Hands.Right;
    }

    /// <summary>The file's name (without its folder): the key under which results are kept.</summary>
    public string Name { get; }

    /// <summary>The title: the file's first track name, or its name without the extension.</summary>
    public string Title { get; }

    /// <summary>The notes in the order they are struck (by start, then from low to high).</summary>
    public ReadOnlySpan<PieceNote> Notes => notes;

    /// <summary>The tempo map.</summary>
    public TempoMap Tempo { get; }

    /// <summary>The bars, from the file's start to the end of the bar that holds the last note's end.</summary>
    public ReadOnlySpan<Bar> Bars => bars;

    /// <summary>The times of every beat by the time signatures, in order; each bar starts on one.</summary>
    public ReadOnlySpan<double> Beats => beats;

    /// <summary>When the first note is struck.</summary>
    public double FirstNote => notes[0].Start;

    /// <summary>When the last note ends.</summary>
    public double End => endsSoFar[^1];

    /// <summary>Notes of the file outside the 88 keys, left out.</summary>
    public int DroppedNotes { get; }

    /// <summary>True when the hands come from the file's tracks; false when they are split at middle C.</summary>
    public bool HandsByTrack { get; }

    /// <summary>The hands that have notes.</summary>
    public Hands HandsPresent { get; }

    /// <summary>
    /// Reads the MIDI file at <paramref name="path"/>. Throws <see cref="PieceFileException"/>, whose
    /// message names the file and what was wrong, when it is missing, unreadable, not a regular
    /// file, too large, not MIDI, damaged, or holds no notes on the 88 keys.
    /// </summary>
    public static Piece Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException e)
        {
            throw new PieceFileException(path, PieceProblem.Missing, "there is no such file", e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new PieceFileException(path, PieceProblem.Missing, "there is no such file", e);
        }
        catch (InvalidDataException e) when (e.Message.StartsWith("is too large", StringComparison.Ordinal))
        {
            throw new PieceFileException(path, PieceProblem.TooLarge, $"it {e.Message}", e);
        }
        catch (InvalidDataException e)
        {
            throw new PieceFileException(path, PieceProblem.NotRegular, $"it {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PieceFileException(path, PieceProblem.Unreadable, $"it could not be read ({e.Message.TrimEnd('.')})", e);
        }
        return PieceReader.Read(bytes, path, System.IO.Path.GetFileName(path));
    }

    /// <summary>Reads a piece from MIDI bytes, as <see cref="Load"/>; <paramref name="name"/> names it in messages and results.</summary>
    public static Piece Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length > MaxFileBytes)
            throw new PieceFileException(name, PieceProblem.TooLarge, $"it is too large ({bytes.Length} bytes; at most {MaxFileBytes} are read)");
        return PieceReader.Read(bytes.ToArray(), name, name);
    }

    /// <summary>
    /// The notes that sound at some moment of [<paramref name="from"/>, <paramref name="to"/>): the
    /// span from the first note that may still sound at <paramref name="from"/> to the last that
    /// starts before <paramref name="to"/>. It can hold a few short notes that ended before
    /// <paramref name="from"/> among longer ones; check <see cref="PieceNote.End"/> when drawing.
    /// </summary>
    public ReadOnlySpan<PieceNote> NotesIn(double from, double to)
    {
        var (first, count) = NoteIndicesIn(from, to);
        return notes.AsSpan(first, count);
    }

    /// <summary>As <see cref="NotesIn"/>, as the index of the first note and the count, for asking the timeline how each was played.</summary>
    public (int First, int Count) NoteIndicesIn(double from, double to)
    {
        // endsSoFar never falls, so the first note that may still sound at "from" is found by halving.
        int first = FirstAtOrAbove(endsSoFar, from);
        int last = FirstAtOrAbove(notes, to);
        return (first, Math.Max(0, last - first));
    }

    /// <summary>The bars that overlap [<paramref name="from"/>, <paramref name="to"/>).</summary>
    public ReadOnlySpan<Bar> BarsIn(double from, double to)
    {
        int first = Math.Max(0, FirstAbove(barStarts, from) - 1);
        int last = FirstAtOrAbove(barStarts, to);
        if (first < bars.Length && bars[first].End <= from)
            first++;
        return bars.AsSpan(first, Math.Max(0, last - first));
    }

    /// <summary>The beats that fall in [<paramref name="from"/>, <paramref name="to"/>).</summary>
    public ReadOnlySpan<double> BeatsIn(double from, double to)
    {
        int first = FirstAtOrAbove(beats, from);
        int last = FirstAtOrAbove(beats, to);
        return beats.AsSpan(first, Math.Max(0, last - first));
    }

    /// <summary>The index of the bar that holds <paramref name="seconds"/> (the first before the start, the last after the end).</summary>
    public int BarAt(double seconds) => Math.Clamp(FirstAbove(barStarts, seconds) - 1, 0, bars.Length - 1);

    // The first index whose value is greater than x.
    private static int FirstAbove(double[] sorted, double x)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] > x)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    // The first index whose value is at least x.
    private static int FirstAtOrAbove(double[] sorted, double x)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] >= x)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    private static int FirstAtOrAbove(PieceNote[] sorted, double start)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid].Start >= start)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }
}
