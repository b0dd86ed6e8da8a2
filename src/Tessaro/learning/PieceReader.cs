using NAudio.Midi;
using Tessaro.Notes;
using Tessaro.Takes;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Learning;

/// <summary>
/// Turns a standard MIDI file, parsed by NAudio, into a <see cref="Piece"/>. Notes are paired on
/// and off per channel and key, first on with first off; a note still held at the file's end ends
/// there. Two notes of one key that start together (a part doubled on two tracks) become one; a
/// note struck again before its release ends where the next starts, so a key's notes never
/// overlap.
/// </summary>
internal static class PieceReader
{
    private const int MaxDenominatorPower = 6; // 64th notes; anything finer is not a beat

    private readonly record struct Raw(long Tick, long Length, int Key, int Velocity, int Track);

    private readonly record struct Meter(long Tick, int Numerator, int DenominatorPower, int Order);

    public static Piece Read(byte[] bytes, string path, string name)
    {
        if (bytes.Length < 4 || bytes[0] != 'M' || bytes[1] != 'T' || bytes[2] != 'h' || bytes[3] != 'd')
            throw new PieceFileException(path, PieceProblem.NotMidi, "it is not a MIDI file (it does not start with a MIDI header)");
        // Counted first without building an object for each event, so a file of far too many
        // notes is refused before the reader holds them all.
        int count = MidiNoteCount.Of(bytes);
        if (count > Piece.MaxNotes)
            throw new PieceFileException(path, PieceProblem.TooBig, $"it holds {count} notes, more than the {Piece.MaxNotes} a MIDI file may have");
        MidiFile file;
        try
        {
            file = new MidiFile(new MemoryStream(bytes, writable: false), false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PieceFileException(path, PieceProblem.Damaged, $"it is damaged ({e.Message.TrimEnd('.')})", e);
        }
        int division = file.DeltaTicksPerQuarterNote;
        if (division == 0)
            throw new PieceFileException(path, PieceProblem.Damaged, "its division is 0 ticks per quarter note, which gives its events no time");
        if (division < 0 || division > 0x7FFF)
            throw new PieceFileException(path, PieceProblem.Damaged, "its time is counted in SMPTE frames, which is not supported");

        var tempos = new List<(long, int)>();
        var meters = new List<Meter>();
        var names = new string?[file.Tracks];
        var raws = new List<Raw>();
        var open = new Dictionary<(int Channel, int Key), Queue<(long Tick, int Velocity, int Track)>>();
        int dropped = 0, order = 0;
        long lastTick = 0;
        for (int t = 0; t < file.Tracks; t++)
        {
            // In file order: the first release of a key pairs with its first strike still held, so a
            // repeated note pairs right whichever of its release and the next strike is written first.
            foreach (var e in file.Events[t])
            {
                lastTick = Math.Max(lastTick, e.AbsoluteTime);
                switch (e)
                {
                    case TempoEvent change:
                        tempos.Add((change.AbsoluteTime, change.MicrosecondsPerQuarterNote));
                        break;
                    case TimeSignatureEvent sig when sig.Numerator > 0 && sig.Denominator <= MaxDenominatorPower:
                        meters.Add(new Meter(sig.AbsoluteTime, sig.Numerator, sig.Denominator, order++));
                        break;
                    case TextEvent text when text.MetaEventType == MetaEventType.SequenceTrackName && names[t] == null:
                        names[t] = text.Text.Trim();
                        break;
                    case NoteEvent note when e.CommandCode is MidiCommandCode.NoteOn or MidiCommandCode.NoteOff:
                    {
                        var id = (note.Channel, note.NoteNumber);
                        if (!IsRelease(e))
                        {
                            if (note.NoteNumber is < Piece.LowestMidi or > Piece.HighestMidi)
                            {
                                dropped++;
                                break;
                            }
                            if (!open.TryGetValue(id, out var held))
                                open[id] = held = new Queue<(long, int, int)>();
                            held.Enqueue((e.AbsoluteTime, note.Velocity, t));
                        }
                        else if (open.TryGetValue(id, out var held) && held.Count > 0)
                        {
                            var (start, velocity, track) = held.Dequeue();
                            raws.Add(new Raw(start, e.AbsoluteTime - start, note.NoteNumber - Piece.LowestMidi, velocity, track));
                        }
                        break;
                    }
                }
            }
        }
        CloseOpen(raws, open, lastTick);
        if (raws.Count == 0)
        {
            string why = dropped > 0 ? $"it holds no notes on the 88 keys ({dropped} outside them)" : "it holds no notes";
            throw new PieceFileException(path, PieceProblem.NoNotes, why);
        }

        var tempo = new TempoMap(division, tempos);
        var merged = Merge(raws);
        long endTick = merged.Max(r => r.Tick + r.Length);
        var (bars, beats) = BarsAndBeats(path, division, meters, endTick, tempo);
        var (hands, byTrack) = HandsOf(merged, names);
        var notes = new PieceNote[merged.Count];
        for (int i = 0; i < notes.Length; i++)
        {
            var r = merged[i];
            double start = tempo.SecondsAt(r.Tick);
            double end = tempo.SecondsAt(r.Tick + r.Length);
            notes[i] = new PieceNote(r.Key, start, end - start, (double)r.Tick / division, (double)r.Length / division, Math.Clamp(r.Velocity, 1, 127), hands[i], r.Track);
        }
        // The title: the name of a track without notes (the conductor track, as a rule), else the
        // first track name that does not name a hand, else the file's name.
        var noteTracks = merged.Select(r => r.Track).ToHashSet();
        string title = names.Where((n, t) => !string.IsNullOrEmpty(n) && !noteTracks.Contains(t)).FirstOrDefault()
            ?? names.FirstOrDefault(n => !string.IsNullOrEmpty(n) && HandNamed(n) == null)
            ?? Path.GetFileNameWithoutExtension(name);
        return new Piece(name, title, notes, tempo, bars, beats, dropped, byTrack);
    }

    private static bool IsRelease(MidiEvent e) =>
        e.CommandCode == MidiCommandCode.NoteOff || (e is NoteEvent n && e.CommandCode == MidiCommandCode.NoteOn && n.Velocity == 0);

    // A note never released ends with the file.
    private static void CloseOpen(List<Raw> raws, Dictionary<(int Channel, int Key), Queue<(long Tick, int Velocity, int Track)>> open, long lastTick)
    {
        foreach (var ((_, midi), held) in open)
        {
            foreach (var (start, velocity, track) in held)
                raws.Add(new Raw(start, lastTick - start, midi - Piece.LowestMidi, velocity, track));
        }
    }

    // One key's notes never overlap: doubled notes merge, a note struck again ends at the new strike.
    private static List<Raw> Merge(List<Raw> raws)
    {
        raws.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Track.CompareTo(b.Track));
        var merged = new List<Raw>(raws.Count);
        foreach (var r in raws)
        {
            if (merged.Count > 0 && merged[^1].Key == r.Key)
            {
                var prev = merged[^1];
                if (prev.Tick == r.Tick)
                {
                    merged[^1] = prev with { Length = Math.Max(prev.Length, r.Length), Velocity = Math.Max(prev.Velocity, r.Velocity) };
                    continue;
                }
                if (prev.Tick + prev.Length > r.Tick)
                    merged[^1] = prev with { Length = r.Tick - prev.Tick };
            }
            merged.Add(r);
        }
        merged.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Key.CompareTo(b.Key));
        return merged;
    }

    private static (Bar[] Bars, double[] Beats) BarsAndBeats(string path, int division, List<Meter> meters, long endTick, TempoMap tempo)
    {
        meters.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
        var bars = new List<Bar>();
        var beats = new List<double>();
        int next = 0;
        int numerator = 4, power = 2;
        double barTick = 0;
        // Every bar up to the one that holds the last note's end; a change of time signature in
        // the middle of a bar (a file written carelessly) starts a new bar where it stands.
        do
        {
            while (next < meters.Count && meters[next].Tick <= barTick)
            {
                numerator = meters[next].Numerator;
                power = meters[next].DenominatorPower;
                next++;
            }
            double beatTicks = division * 4.0 / (1 << power);
            double barEnd = barTick + numerator * beatTicks;
            if (next < meters.Count && meters[next].Tick < barEnd)
                barEnd = meters[next].Tick;
            int firstBeat = beats.Count;
            for (double b = barTick; b < barEnd - 1e-9; b += beatTicks)
                beats.Add(tempo.SecondsAtBeat(b / division));
            if (beats.Count > Piece.MaxBeats)
                throw new PieceFileException(path, PieceProblem.TooBig, $"it is longer than {Piece.MaxBeats} beats, far longer than a piece to learn");
            bars.Add(new Bar(bars.Count, tempo.SecondsAtBeat(barTick / division), tempo.SecondsAtBeat(barEnd / division), barTick / division, numerator, 1 << power, firstBeat));
            barTick = barEnd;
        }
        while (barTick < endTick);
        return (bars.ToArray(), beats.ToArray());
    }

    // By track where the file has two tracks of notes (or one or two that name their hand), else
    // split at middle C. Of two unnamed tracks the one that lies higher on average is the right hand.
    private static (Hand[] Hands, bool ByTrack) HandsOf(List<Raw> notes, string?[] names)
    {
        var tracks = notes.Select(n => n.Track).Distinct().OrderBy(t => t).ToArray();
        var named = tracks.ToDictionary(t => t, t => HandNamed(names[t]));
        Dictionary<int, Hand>? byTrack = null;
        if (tracks.Length == 2)
        {
            var (a, b) = (tracks[0], tracks[1]);
            if (named[a] is { } ha && named[b] is { } hb && ha != hb)
            {
                byTrack = new() { [a] = ha, [b] = hb };
            }
            else
            {
                double meanA = notes.Where(n => n.Track == a).Average(n => n.Key);
                double meanB = notes.Where(n => n.Track == b).Average(n => n.Key);
                bool aHigher = meanA >= meanB;
                byTrack = new() { [a] = aHigher ? Hand.Right : Hand.Left, [b] = aHigher ? Hand.Left : Hand.Right };
            }
        }
        else if (tracks.Length == 1 && named[tracks[0]] is { } only)
        {
            byTrack = new() { [tracks[0]] = only };
        }
        var hands = new Hand[notes.Count];
        for (int i = 0; i < hands.Length; i++)
        {
            hands[i] = byTrack != null
                ? byTrack[notes[i].Track]
                : notes[i].Key + Piece.LowestMidi >= Piece.MiddleC ? Hand.Right : Hand.Left;
        }
        return (hands, byTrack != null);
    }

    // A track named for a hand: "Right hand", "Piano RH", "Treble"; "Left", "L.H.", "Bass".
    private static Hand? HandNamed(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var words = name.ToLowerInvariant().Replace(".", "").Split((char[])[' ', '-', '_', ',', '(', ')', ':', '/'], StringSplitOptions.RemoveEmptyEntries);
        bool right = words.Any(w => w is "right" or "rh" or "treble" or "droite" or "rechts");
        bool left = words.Any(w => w is "left" or "lh" or "bass" or "gauche" or "links");
        return right == left ? null : right ? Hand.Right : Hand.Left;
    }
}
