/*
 * Checks TakeMidi in both directions: takes written and read back, the exact events of a written
 * file as NAudio sees them, and files built by hand with tempo changes, shared keys, bad headers
 * or too much content. NAudio's own writer builds the musical cases, while Smf, Notes and Padded
 * build raw bytes for sizes and divisions at the limits. Piano keys count from 0 and MIDI notes
 * from 21, so key 39 is note 60. One test also checks that long silences are shortened for
 * listening while the written file keeps them.
 */
using NAudio.Midi;
using Tessaro.Notes;
using Tessaro.Takes;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Tests.Takes;

/// <summary>Takes written as MIDI files and read back, and MIDI files made elsewhere read as takes.</summary>
public sealed class TakeMidiTests
{
    /// <summary>
    /// Length of a tick in seconds in a written file: 480 ticks a quarter at two quarters a second
    /// make 960 ticks a second.
    /// </summary>
    private const double Tick = 1.0 / 960;

    /// <summary>
    /// Each row gives the take's name, its events, and the instrument and hall it starts with.
    /// Events are in order of time, and those at the same time must also come back in the order
    /// given, since the test compares them by index.
    /// </summary>
    public static TheoryData<string, TakeEvent[], int, int> Takes => new()
    {
        { "one note", new[] { TakeEvent.Press(0.25, 48, 100), TakeEvent.Release(0.75, 48) }, 0, 0 },
        {
            "a chord under the pedal, loud and soft, on the guitar in the hall",
            new[]
            {
                TakeEvent.Pedal(0.1, true), TakeEvent.Press(0.2, 0, 1), TakeEvent.Press(0.2, 39, 64), TakeEvent.Press(0.2, 87, 127),
                TakeEvent.Release(0.9, 0), TakeEvent.Release(0.9, 39), TakeEvent.Release(1.0, 87), TakeEvent.Pedal(2.5, false),
            },
            2, 1
        },
        {
            "the sound changed while playing",
            new[]
            {
                TakeEvent.Press(0.5, 40, 90), TakeEvent.Release(0.6, 40),
                new TakeEvent(61.0, TakeEventKind.Instrument, 0, 1), new TakeEvent(61.0, TakeEventKind.Hall, 0, 1),
                TakeEvent.Press(61.0, 41, 30), TakeEvent.Release(3600.5, 41),
            },
            0, 0
        },
        {
            // Times from the clock fall between ticks: each is written at the tick nearest to it.
            "times between the ticks",
            new[] { TakeEvent.Press(0.2999, 50, 80), TakeEvent.Pedal(0.6249, true), TakeEvent.Release(1.0007, 50), TakeEvent.Pedal(1.2346, false) },
            1, 0
        },
    };

    /// <summary>
    /// The name has to come from the file; "fallback" in its place would mean that no name was
    /// written or found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Takes))]
    public void ATakeReadsBackAsItWasWritten(string name, TakeEvent[] events, int instrument, int hall)
    {
        var take = new Take(name, events, instrument, hall);
        var back = TakeMidi.Read(new MemoryStream(Write(take)), "fallback", out int dropped);

        Assert.Equal(0, dropped);
        Assert.Equal(name, back.Name);
        Assert.Equal(instrument, back.Instrument);
        Assert.Equal(hall, back.Hall);
        Assert.Equal(events.Length, back.Events.Count);
        for (int i = 0; i < events.Length; i++)
        {
            Assert.Equal(events[i].Kind, back.Events[i].Kind);
            Assert.Equal(events[i].Key, back.Events[i].Key);
            // A release is compared with 0, whatever value the event was made with.
            Assert.Equal(events[i].Kind == TakeEventKind.Release ? 0 : events[i].Value, back.Events[i].Value);
            // Rounding to the nearest tick moves a time by half a tick at most. For example,
            // 0.2999 s is 287.904 ticks, is written at 288 and reads back as 0.3 s. Cutting off
            // the fraction instead would give 287 and miss the range.
            Assert.InRange(back.Events[i].Seconds, events[i].Seconds - Tick / 2, events[i].Seconds + Tick / 2);
        }
    }

    /// <summary>
    /// Pins the file's layout through NAudio, independently of TakeMidi.Read, so a mistake made
    /// alike in writing and reading still shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(2, 25)]
    public void TheFileIsTypeOneAt480TicksAndTheTempoOf120WithTheInstrumentsProgram(int instrument, int program)
    {
        var take = new Take("Take", new[] { TakeEvent.Pedal(0.5, true), TakeEvent.Press(1.0, 39, 80), TakeEvent.Release(1.5, 39), TakeEvent.Pedal(2.0, false) }, instrument);
        var file = new MidiFile(new MemoryStream(Write(take)), true);

        Assert.Equal(1, file.FileFormat);
        Assert.Equal(480, file.DeltaTicksPerQuarterNote);
        // One track for tempo and name, one for the notes. This take has no metronome clicks,
        // which would add a third.
        Assert.Equal(2, file.Tracks);
        var tempo = Assert.Single(file.Events[0].OfType<TempoEvent>());
        Assert.Equal(500_000, tempo.MicrosecondsPerQuarterNote);
        Assert.Contains(file.Events[0], e => e is TextEvent { MetaEventType: MetaEventType.SequenceTrackName, Text: "Take" });
        var notes = file.Events[1];
        Assert.Equal(program, Assert.Single(notes.OfType<PatchChangeEvent>()).Patch);
        // A second at 120 beats a minute is two quarters: 960 ticks. A4 is key 48, note 69.
        var on = Assert.Single(notes.OfType<NoteOnEvent>(), e => e.Velocity > 0);
        // Key 39 is written as note 39 + 21 = 60, and its velocity is passed on unchanged.
        Assert.Equal((60, 960L, 80), (on.NoteNumber, on.AbsoluteTime, on.Velocity));
        var pedal = notes.OfType<ControlChangeEvent>().Where(c => c.Controller == MidiController.Sustain).Select(c => (c.AbsoluteTime, c.ControllerValue));
        // The pedal goes down as 127 and up as 0, at 0.5 × 960 = 480 and 2.0 × 960 = 1920 ticks.
        Assert.Equal(new[] { (480L, 127), (1920L, 0) }, pedal);
    }

    [Fact]
    public void ATwoTrackFileWithATempoChangeKeepsItsTimesAndDropsNotesBeyondTheKeys()
    {
        // 96 ticks a quarter. 120 beats a minute until tick 192 (one second), then 60.
        var events = new MidiEventCollection(1, 96);
        // Tempo events sit on a track of their own but must time the notes of the other tracks. Up
        // to tick 192 there are 192 ticks a second, so tick 48 is 0.25 s. After it there are 96,
        // so tick 336 is 1 + 144 / 96 = 2.5 s.
        var tempo = events.AddTrack();
        tempo.Add(new TempoEvent(500_000, 0));
        tempo.Add(new TempoEvent(1_000_000, 192));
        tempo.Add(new MetaEvent(MetaEventType.EndTrack, 0, 400));
        var a = events.AddTrack();
        a.Add(new NoteEvent(48, 1, MidiCommandCode.NoteOn, 60, 100));   // 0.25 s
        a.Add(new NoteEvent(96, 1, MidiCommandCode.NoteOn, 64, 0));     // velocity 0 is an off that never began
        a.Add(new NoteEvent(144, 1, MidiCommandCode.NoteOff, 60, 0));   // 0.75 s
        a.Add(new NoteEvent(288, 1, MidiCommandCode.NoteOn, 10, 90));   // below A0
        a.Add(new MetaEvent(MetaEventType.EndTrack, 0, 400));
        var b = events.AddTrack();
        // A sustain value of 100 has to read as pedal down, so the reader may not wait for the
        // full 127.
        b.Add(new ControlChangeEvent(150, 10, MidiController.Sustain, 100)); // 0.78125 s
        // Channel 10 is read like the other channel here: its notes are expected among the take's
        // presses and releases.
        b.Add(new NoteEvent(240, 10, MidiCommandCode.NoteOn, 72, 50));  // 1.5 s, after the change
        b.Add(new NoteEvent(288, 10, MidiCommandCode.NoteOn, 120, 50)); // above C8
        b.Add(new NoteEvent(336, 10, MidiCommandCode.NoteOn, 72, 0));   // 2.5 s
        b.Add(new MetaEvent(MetaEventType.EndTrack, 0, 400));
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);

        var take = TakeMidi.Read(new MemoryStream(stream.ToArray()), "song", out int dropped);

        // Only notes 10 and 120 count as dropped, as they fall outside notes 21 to 108. The stray
        // off for note 64 is left out without being counted.
        Assert.Equal(2, dropped);
        // The file has no track name, so the name passed in is used.
        Assert.Equal("song", take.Name);
        var expected = new[]
        {
            TakeEvent.Press(0.25, 39, 100), TakeEvent.Release(0.75, 39), TakeEvent.Pedal(0.78125, true),
            TakeEvent.Press(1.5, 51, 50), TakeEvent.Release(2.5, 51),
        };
        Assert.Equal(expected.Select(e => (e.Kind, e.Key, e.Value)), take.Events.Select(e => (e.Kind, e.Key, e.Value)));
        // Nine decimals are far finer than a tick, so times must be computed from the file's ticks
        // and not rounded to another grid.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i].Seconds, take.Events[i].Seconds, 9);
    }

    /// <summary>
    /// The off on channel 1 at tick 960 must not lift the key, because channel 2 has held it since
    /// tick 480. Both presses are kept, but there is one release, at tick 1440. The file has no
    /// tempo event, so the MIDI default of 120 beats a minute applies and 480 ticks last 0.5 s.
    /// </summary>
    [Fact]
    public void AKeyHeldByTwoChannelsComesUpWithTheLastOfThem()
    {
        var events = new MidiEventCollection(1, 480);
        var t = events.AddTrack();
        t.Add(new NoteEvent(0, 1, MidiCommandCode.NoteOn, 60, 90));
        t.Add(new NoteEvent(480, 2, MidiCommandCode.NoteOn, 60, 70));
        t.Add(new NoteEvent(960, 1, MidiCommandCode.NoteOff, 60, 0));
        t.Add(new NoteEvent(1440, 2, MidiCommandCode.NoteOff, 60, 0));
        t.Add(new MetaEvent(MetaEventType.EndTrack, 0, 1440));
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);

        var take = TakeMidi.Read(new MemoryStream(stream.ToArray()), "x", out _);

        Assert.Equal(new[] { (TakeEventKind.Press, 0.0), (TakeEventKind.Press, 0.5), (TakeEventKind.Release, 1.5) },
            take.Events.Select(e => (e.Kind, e.Seconds)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello, this is text")]
    [InlineData("MThd\0\0\0\u0006\0\u0001")]
    [InlineData("RIFF....WAVEfmt ")]
    public void WhatIsNotAMidiFileIsRefusedWithASentence(string content)
    {
        // Latin-1 turns each character into one byte, so the control characters in the rows arrive
        // as written. The third row is a proper header start that breaks off after two of its six
        // data bytes.
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);
        var e = Assert.Throws<InvalidDataException>(() => TakeMidi.Read(new MemoryStream(bytes), "x", out _));
        Assert.StartsWith("it is not a standard MIDI file", e.Message);
    }

    // Files past what is read, each refused with a sentence naming the limit, and the largest taken.
    [Theory]
    [InlineData("one byte over the size", "too large (4194305 bytes; at most 4194304 are read)")]
    [InlineData("one note over the count", "holds 200001 notes, more than the 200000")]
    [InlineData("as many notes as may be", null)]
    [InlineData("a division of 0", "division is 0 ticks per quarter note")]
    [InlineData("SMPTE frames", "SMPTE frames")]
    public void AFileBeyondWhatIsReadIsRefusedWithASentenceNamingTheLimit(string file, string? expected)
    {
        // A note takes six bytes, so 200001 of them make about 1.2 million, well below the size
        // limit, and only the count can refuse that file. In 0xE728 the top bit marks SMPTE
        // timing: the high byte is -25 as a signed number, the low byte is 40.
        byte[] bytes = file switch
        {
            "one byte over the size" => Padded(Smf(480, Notes(10)), (int)TakeMidi.MaxFileBytes + 1),
            "one note over the count" => Smf(480, Notes(TakeMidi.MaxNotes + 1)),
            "as many notes as may be" => Smf(480, Notes(TakeMidi.MaxNotes)),
            "a division of 0" => Smf(0, Notes(10)),
            _ => Smf(0xE728, Notes(10)), // 25 frames a second, 40 ticks a frame
        };
        string dir = Path.Combine(Path.GetTempPath(), "tessaro-midi-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Goes through a real file because these rows test the overload that takes a path.
            string path = Path.Combine(dir, "piece.mid");
            File.WriteAllBytes(path, bytes);
            if (expected == null)
            {
                // The limit itself is still allowed, and every note must arrive; one more is
                // refused in the row before.
                Assert.Equal(TakeMidi.MaxNotes, TakeMidi.Read(path, out _).Presses);
                return;
            }
            var e = Assert.Throws<InvalidDataException>(() => TakeMidi.Read(path, out _));
            Assert.StartsWith("it", e.Message); // it follows "... cannot be played: "
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Waits before the first event and between events, in seconds, and the waits as heard.
    [Theory]
    [InlineData(10.0, 29.0, 10.0, 29.0)]
    [InlineData(100.0, 5000.0, 30.0, 30.0)]
    [InlineData(0.5, 200_000.0, 0.5, 30.0)]
    public void AWaitLongerThanHalfAMinuteIsShortenedToHalfAMinuteWhenPlayedOrExported(double lead, double gap, double heardLead, double heardGap)
    {
        // Each key is held for one second, so only the waits before and between the notes can be
        // shortened. With a lead of 100 and a gap of 5000 the events lie at 100, 101, 5101 and
        // 5102 s, and are heard at 30, 31, 61 and 62 s.
        var take = new Take("gaps", new[]
        {
            TakeEvent.Press(lead, 40, 90), TakeEvent.Release(lead + 1, 40),
            TakeEvent.Press(lead + 1 + gap, 41, 90), TakeEvent.Release(lead + 2 + gap, 41),
        });
        var heard = take.WithSilencesShortened();
        Assert.Equal(new[] { heardLead, heardLead + 1, heardLead + 1 + heardGap, heardLead + 2 + heardGap }, heard.Events.Select(e => e.Seconds));
        // Only times may move; kinds, keys and values stay in step with the original.
        Assert.Equal(take.Events.Select(e => (e.Kind, e.Key, e.Value)), heard.Events.Select(e => (e.Kind, e.Key, e.Value)));
        // The file keeps the waits as they were.
        Assert.Equal(lead + 2 + gap, TakeMidi.Read(new MemoryStream(Write(take)), "gaps", out _).Length, 3);
    }

    // A type-0 standard MIDI file of one track.
    private static byte[] Smf(int division, byte[] track)
    {
        // Sizes and division are written high byte first, as the format demands: 480 goes out as
        // 0x01 0xE0. Nothing is checked, so a division of 0 or an SMPTE value passes straight into
        // the header.
        var f = new MemoryStream();
        f.Write("MThd\0\0\0\u0006\0\0\0\u0001"u8);
        f.WriteByte((byte)(division >> 8));
        f.WriteByte((byte)division);
        f.Write("MTrk"u8);
        f.Write(new[] { (byte)(track.Length >> 24), (byte)(track.Length >> 16), (byte)(track.Length >> 8), (byte)track.Length });
        f.Write(track);
        return f.ToArray();
    }

    // Notes a tick apart, each a note-on and a note-on of velocity 0, in running status.
    private static byte[] Notes(int count)
    {
        var t = new MemoryStream();
        // Sets the status byte that the later events leave out. With velocity 0 it starts no note,
        // so the count stays exact.
        t.Write(new byte[] { 0, 0x90, 60, 0 });
        // Keys run through 40 to 79 and start again, all within the piano's range, so none is
        // dropped and the limit is tested with the full count.
        for (int i = 0; i < count; i++)
            t.Write(new byte[] { 1, (byte)(40 + i % 40), 100, 1, (byte)(40 + i % 40), 0 });
        // The end-of-track event, which closes the track.
        t.Write(new byte[] { 0, 0xFF, 0x2F, 0 });
        return t.ToArray();
    }

    // The file with trailing bytes after its track, up to a size.
    private static byte[] Padded(byte[] file, int size)
    {
        // The added bytes are zeros and lie outside the track's stated length. The size must be at
        // least that of the file, or CopyTo throws.
        var padded = new byte[size];
        file.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>
    /// Writes to memory and returns a copy of the bytes, so each caller can open its own stream
    /// from the start.
    /// </summary>
    private static byte[] Write(Take take)
    {
        var stream = new MemoryStream();
        TakeMidi.Write(take, stream);
        return stream.ToArray();
    }
}
