using MeltySynth;

namespace Tessaro.Sound;

/// <summary>
/// Brings a note rendered by MeltySynth onto the decay FluidSynth gives the same SoundFont, the
/// reference synthesizer for General MIDI banks. Both let the volume envelope's decay fall in a
/// straight line in decibels, but FluidSynth takes a decay time to fall 96 dB and MeltySynth
/// 80 dB, and FluidSynth reads a sustain level of n centibels as 0.096 n dB; so past the hold a
/// held note dies a fifth slower in MeltySynth, some 5 dB too loud by the time it is 50 dB down.
/// The difference of the two envelopes is a gain that depends on time alone, worked out from
/// the note's regions (their hold, decay and sustain, with the preset's adjustments and the
/// key's scaling) and applied to the render.
/// </summary>
internal static class DecayMatch
{
    private const double FluidRangeDb = 96;
    private const double MeltyRangeDb = 80;

    /// <summary>The volume envelope of one region as a note of <paramref name="key"/> meets it.</summary>
    internal readonly record struct Envelope(double DecayStart, double DecaySeconds, double SustainDb);

    /// <summary>The envelopes of the regions a note of <paramref name="key"/> at <paramref name="velocity"/> in program <paramref name="program"/> (bank 0) plays.</summary>
    public static List<Envelope> Of(SoundFont font, int program, int key, int velocity)
    {
        var list = new List<Envelope>();
        var preset = font.Presets.FirstOrDefault(p => p.BankNumber == 0 && p.PatchNumber == program);
        if (preset == null)
            return list;
        foreach (var pr in preset.Regions)
        {
            if (!pr.Contains(key, velocity))
                continue;
            foreach (var ir in pr.Instrument.Regions)
            {
                if (!ir.Contains(key, velocity))
                    continue;
                // Times in the preset scale the instrument's (timecents add); levels add.
                double keyHold = Math.Pow(2, (ir.KeyNumberToVolumeEnvelopeHold + pr.KeyNumberToVolumeEnvelopeHold) * (60 - key) / 1200.0);
                double keyDecay = Math.Pow(2, (ir.KeyNumberToVolumeEnvelopeDecay + pr.KeyNumberToVolumeEnvelopeDecay) * (60 - key) / 1200.0);
                double start = ir.DelayVolumeEnvelope * pr.DelayVolumeEnvelope + ir.AttackVolumeEnvelope * pr.AttackVolumeEnvelope
                    + ir.HoldVolumeEnvelope * pr.HoldVolumeEnvelope * keyHold;
                double decay = ir.DecayVolumeEnvelope * pr.DecayVolumeEnvelope * keyDecay;
                double sustain = Math.Clamp(ir.SustainVolumeEnvelope + pr.SustainVolumeEnvelope, 0, 144);
                list.Add(new Envelope(start, decay, sustain));
            }
        }
        return list;
    }

    /// <summary>The gain in dB that turns MeltySynth's envelope into FluidSynth's, <paramref name="seconds"/> after the note-on.</summary>
    public static double CorrectionDb(Envelope e, double seconds)
    {
        if (seconds <= e.DecayStart || !(e.DecaySeconds > 0))
            return 0;
        double u = (seconds - e.DecayStart) / e.DecaySeconds;
        double fluid = Math.Max(-FluidRangeDb * u, -e.SustainDb * FluidRangeDb / 100);
        double melty = Math.Max(-MeltyRangeDb * u, -e.SustainDb);
        return fluid - melty;
    }

    /// <summary>
    /// Applies the correction to a render that starts at the note-on: the mean, in dB, of the
    /// corrections of the note's regions (the regions of one note share their envelope in the
    /// General MIDI banks this is made for, as the two channels of a stereo sample do).
    /// </summary>
    public static void Apply(IReadOnlyList<Envelope> envelopes, float[] left, float[] right, int length, int rate)
    {
        if (envelopes.Count == 0)
            return;
        // The gain changes slowly: worked out once a millisecond, in straight steps between.
        int step = Math.Max(1, rate / 1000);
        double Gain(int frame) => Math.Pow(10, envelopes.Average(e => CorrectionDb(e, (double)frame / rate)) / 20);
        double g0 = Gain(0);
        for (int at = 0; at < length; at += step)
        {
            double g1 = Gain(Math.Min(length, at + step));
            int end = Math.Min(length, at + step);
            for (int i = at; i < end; i++)
            {
                float g = (float)(g0 + (g1 - g0) * (i - at) / step);
                left[i] *= g;
                right[i] *= g;
            }
            g0 = g1;
        }
    }
}
