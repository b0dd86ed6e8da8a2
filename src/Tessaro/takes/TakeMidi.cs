using NAudio.Midi;
using Tessaro.Engine.Storage;
using Tessaro.Notes;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Takes;

/// <summary>
/// Takes as standard MIDI files, through NAudio's reader and writer. A take is written as a
/// type-1 file at 480 ticks per quarter note and 120 beats per minute, so a tick is 1/960 s: a
/// first track with the take's name and the tempo, and a second, named "Piano", with the program of
/// the instrument, the reverberation as controller 91, the notes with their velocities and the
/// sustain pedal as controller 64, all on channel 1. Any standard MIDI file reads back: every track
/// and channel, with its tempo changes; notes outside the 88 keys are dropped and counted. What is
/// read is bounded, since the reader holds every event of a file at once: files of at most
/// <see cref="MaxFileBytes"/> and <see cref="MaxNotes"/> notes, far above any real piece (an hour
/// of fast playing is some 36,000 notes in under 400 KB).
/// </summary>
public static class TakeMidi
{
    /// <summary>Ticks per quarter note in the files written.</summary>
    public const int TicksPerQuarter = 480;

    /// <summary>Microseconds per quarter note in the files written (120 beats per minute).</summary>
    public const int MicrosecondsPerQuarter = 500_000;

    /// <summary>Ticks per second in the files written.</summary>
    public const double TicksPerSecond = TicksPerQuarter * 1_000_000.0 / MicrosecondsPerQuarter;

    /// <summary>The name of the track holding the notes.</summary>
    public const string PianoTrack = "Piano";

    /// <summary>The largest MIDI file read.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>The most notes a MIDI file may hold.</summary>
    public const int MaxNotes = 200_000;

    private const int Channel = 1;

    // Controller 91, the reverberation depth of General MIDI.
    private const MidiController ReverbDepth = (MidiController)91;
    private const int LowestNote = 21;
    private const int HighestNote = 108;

    /// <summary>The tick nearest to <paramref name="seconds"/> in the files written.</summary>
    public static long Tick(double seconds) => (long)Math.Round(Math.Max(0.0, seconds) * TicksPerSecond);

    /// <summary>Writes <paramref name="take"/> to <paramref name="stream"/> as a type-1 standard MIDI file.</summary>
    public static void Write(Take take, Stream stream)
    {
        var events = new MidiEventCollection(1, TicksPerQuarter);
        var head = events.AddTrack();
        head.Add(new TextEvent(take.Name, MetaEventType.SequenceTrackName, 0));
        head.Add(new TempoEvent(MicrosecondsPerQuarter, 0));
        var piano = events.AddTrack();
        piano.Add(new TextEvent(PianoTrack, MetaEventType.SequenceTrackName, 0));
        piano.Add(new PatchChangeEvent(0, Channel, Take.Programs[take.Instrument]));
        piano.Add(new ControlChangeEvent(0, Channel, ReverbDepth, take.Hall * 127));
        long last = 0;
        foreach (var e in take.Events)
        {
            long t = Tick(e.Seconds);
            last = Math.Max(last, t);
            switch (e.Kind)
            {
                case TakeEventKind.Press:
                    piano.Add(new NoteEvent(t, Channel, MidiCommandCode.NoteOn, e.Note, Math.Clamp(e.Value, 1, 127)));
                    break;
                case TakeEventKind.Release:
                    piano.Add(new NoteEvent(t, Channel, MidiCommandCode.NoteOff, e.Note, 0));
                    break;
                case TakeEventKind.Pedal:
                    piano.Add(new ControlChangeEvent(t, Channel, MidiController.Sustain, e.Value >= 64 ? 127 : 0));
                    break;
                case TakeEventKind.Instrument:
                    piano.Add(new PatchChangeEvent(t, Channel, Take.Programs[Math.Clamp(e.Value, 0, 2)]));
                    break;
                case TakeEventKind.Hall:
                    piano.Add(new ControlChangeEvent(t, Channel, ReverbDepth, e.Value == 0 ? 0 : 127));
                    break;
            }
        }
        head.Add(new MetaEvent(MetaEventType.EndTrack, 0, 0));
        piano.Add(new MetaEvent(MetaEventType.EndTrack, 0, last));
        events.PrepareForExport();
        MidiFile.Export(stream, events);
    }

    /// <summary>
    /// Reads a standard MIDI file. Throws <see cref="InvalidDataException"/> with a sentence when it
    /// is not one. <paramref name="dropped"/> counts the notes outside the 88 keys.
    /// </summary>
    public static Take Read(Stream stream, string fallbackName, out int dropped)
    {
        var bytes = new MemoryStream();
        var chunk = new byte[1 << 16];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > MaxFileBytes)
                throw new InvalidDataException($"it is too large (over {MaxFileBytes} bytes, the most a MIDI file may have).");
        }
        return Read(bytes.GetBuffer().AsMemory(0, (int)bytes.Length), fallbackName, out dropped);
    }

    private static Take Read(ReadOnlyMemory<byte> bytes, string fallbackName, out int dropped)
    {
        int notes = MidiNoteCount.Of(bytes.Span);
        if (notes > MaxNotes)
            throw new InvalidDataException($"it holds {notes} notes, more than the {MaxNotes} a MIDI file may have.");
        MidiFile file;
        try
        {
            file = new MidiFile(new MemoryStream(bytes.ToArray(), writable: false), false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"it is not a standard MIDI file ({e.Message.TrimEnd('.')}).", e);
        }
        int division = file.DeltaTicksPerQuarterNote;
        if (division == 0)
            throw new InvalidDataException("its division is 0 ticks per quarter note, which gives its events no time.");
        if (division < 0 || division > 0x7FFF)
            throw new InvalidDataException("its time is counted in SMPTE frames, which is not supported.");

        // Every event of every track, in time order; within a tick, in file order.
        var all = new List<(long Tick, int Order, NAudio.Midi.MidiEvent Event)>();
        int order = 0;
        for (int t = 0; t < file.Tracks; t++)
        {
            foreach (var e in file.Events[t])
                all.Add((e.AbsoluteTime, order++, e));
        }
        all.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));

        string name = fallbackName;
        var events = new List<TakeEvent>();
        var depth = new int[HighestNote - LowestNote + 1];
        int? soundChannel = null;
        int instrument = 0, hall = 0;
        bool anyNote = false;
        dropped = 0;
        double secondsPerTick = MicrosecondsPerQuarter / 1e6 / division;
        long tempoTick = 0;
        double tempoSeconds = 0.0;
        foreach (var (tick, _, e) in all)
        {
            double seconds = tempoSeconds + (tick - tempoTick) * secondsPerTick;
            switch (e)
            {
                case TempoEvent tempo:
                    tempoSeconds = seconds;
                    tempoTick = tick;
                    secondsPerTick = tempo.MicrosecondsPerQuarterNote / 1e6 / division;
                    break;
                case TextEvent text when text.MetaEventType == MetaEventType.SequenceTrackName && name == fallbackName && text.Text.Trim() != PianoTrack && text.Text.Trim() != "":
                    name = text.Text.Trim();
                    break;
                case NoteEvent note when e.CommandCode is MidiCommandCode.NoteOn or MidiCommandCode.NoteOff:
                {
                    bool on = e.CommandCode == MidiCommandCode.NoteOn && note.Velocity > 0;
                    if (note.NoteNumber is < LowestNote or > HighestNote)
                    {
                        if (on)
                            dropped++;
                        break;
                    }
                    int key = note.NoteNumber - LowestNote;
                    if (on)
                    {
                        anyNote = true;
                        depth[key]++;
                        events.Add(TakeEvent.Press(seconds, key, note.Velocity));
                    }
                    else if (depth[key] > 0 && --depth[key] == 0)
                    {
                        // A key held by notes on several channels comes up with the last of them.
                        events.Add(TakeEvent.Release(seconds, key));
                    }
                    break;
                }
                case ControlChangeEvent cc when cc.Controller == MidiController.Sustain:
                    events.Add(TakeEvent.Pedal(seconds, cc.ControllerValue >= 64));
                    break;
                case ControlChangeEvent cc when cc.Controller == ReverbDepth && (soundChannel ?? cc.Channel) == cc.Channel:
                    soundChannel = cc.Channel;
                    if (anyNote)
                        events.Add(new TakeEvent(seconds, TakeEventKind.Hall, 0, cc.ControllerValue > 0 ? 1 : 0));
                    else
                        hall = cc.ControllerValue > 0 ? 1 : 0;
                    break;
                case PatchChangeEvent patch when (soundChannel ?? patch.Channel) == patch.Channel:
                    soundChannel = patch.Channel;
                    if (anyNote)
                        events.Add(new TakeEvent(seconds, TakeEventKind.Instrument, 0, Take.InstrumentOf(patch.Patch)));
                    else
                        instrument = Take.InstrumentOf(patch.Patch);
                    break;
            }
        }
        // The pedal lifts wherever the file ends, so nothing rings on under it.
        return new Take(name, Squeeze(events), instrument, hall);
    }

    /// <summary>
    /// Reads the MIDI file at <paramref name="path"/>, as <see cref="Read(Stream, string, out int)"/>;
    /// only a regular file is opened (a FIFO or a device is refused with a sentence, never waited on).
    /// </summary>
    public static Take Read(string path, out int dropped)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("it " + e.Message + ".", e);
        }
        return Read(bytes, Path.GetFileNameWithoutExtension(path), out dropped);
    }

    // Repeated pedal messages of the same position (as MIDI pedals send while moving) carry nothing.
    private static IEnumerable<TakeEvent> Squeeze(List<TakeEvent> events)
    {
        bool pedal = false;
        foreach (var e in events)
        {
            if (e.Kind == TakeEventKind.Pedal)
            {
                bool down = e.Value >= 64;
                if (down == pedal)
                    continue;
                pedal = down;
            }
            yield return e;
        }
    }
}
