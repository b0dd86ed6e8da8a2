namespace Tessaro.Sound.Synth;

/// <summary>
/// The squeak of a finger leaving a wound guitar string: the windings, rubbed past the fingertip,
/// give a train of tiny impacts whose rate follows the finger's speed, heard through the string's
/// and body's resonances, with a soft thud as the finger lifts. Each variant moves differently.
/// </summary>
internal static class StringNoiseSynth
{
    public static float[] Render(int index, int sampleRate, out int length)
    {
        double duration = Instruments.NoiseSeconds(index) - 0.04;
        length = (int)((duration + 0.04) * sampleRate);
        var output = new double[length];
        var noise = new NoiseSource(500 + index);
        double rateStart = 520 + 140 * index;
        double rateEnd = rateStart * (index % 2 == 0 ? 1.7 : 0.6);
        var squeak = new Resonator(2300 + 250 * index, 2.5, sampleRate);
        var squeak2 = new Resonator(4200 + 180 * index, 3.5, sampleRate);
        var thud = new Resonator(120 + 15 * index, 5, sampleRate);
        double phase = 0;
        int active = (int)(duration * sampleRate);
        for (int i = 0; i < length; i++)
        {
            double u = (double)i / active;
            double env = i < active ? Math.Sin(Math.PI * Math.Min(1, u)) * Math.Pow(1 - 0.6 * u, 2) : 0;
            double ridgeRate = rateStart + (rateEnd - rateStart) * Math.Min(1, u);
            phase += ridgeRate / sampleRate;
            double impulse = 0;
            if (phase >= 1)
            {
                phase -= 1;
                impulse = 1;
            }
            float excitation = (float)((impulse * 0.9 + noise.Next() * 0.25) * env);
            double y = squeak.Process(excitation) + 0.5 * squeak2.Process(excitation);
            double t = (double)i / sampleRate;
            y += 0.6 * thud.Process((float)(noise.Next() * Math.Exp(-t / 0.004)));
            output[i] = y;
        }
        return PianoSynth.Normalize(output, length, sampleRate, targetRms: 1, maxPeak: 0.11);
    }
}
