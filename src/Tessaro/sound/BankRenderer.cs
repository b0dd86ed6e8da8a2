using Tessaro.Engine.Audio;
using Tessaro.Notes;

namespace Tessaro.Sound;

/// <summary>
/// Renders a bank over the cores: worker threads take jobs in priority order (the click, the
/// noises, the stored instrument's keys from the middle outwards, then the other instruments),
/// each with its own renderer, and hand every result to its clips as soon as it is done. A fault is
/// told through <c>reportOnce</c>, which tells only the first of the faults all workers may meet.
/// </summary>
internal static class BankRenderer
{
    public static void Render(ISoundBank bank, SoundClips clips, Action<string> reportOnce, int firstInstrument, Func<bool> cancelled, Action? threadStarted = null, int workers = 0)
    {
        var jobs = Jobs(firstInstrument);
        int next = -1;
        if (workers <= 0)
            workers = Math.Max(1, Environment.ProcessorCount - 1);
        var threads = new Thread[Math.Min(workers, jobs.Count)];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                IClipRenderer? renderer = null;
                IClipRenderer? fallback = null;
                try
                {
                    threadStarted?.Invoke();
                    renderer = bank.CreateRenderer();
                    while (!cancelled())
                    {
                        int j = Interlocked.Increment(ref next);
                        if (j >= jobs.Count)
                            break;
                        ClipData data;
                        try
                        {
                            data = RenderOne(renderer, jobs[j]);
                        }
                        catch (Exception e) when (bank is not BuiltInBank)
                        {
                            reportOnce($"Tessaro: rendering from the SoundFont failed ({e.Message.TrimEnd('.')}); the built-in sound stands in for the failed notes.");
                            fallback ??= BuiltInBank.Instance.CreateRenderer();
                            data = RenderOne(fallback, jobs[j]);
                        }
                        clips.Fill(jobs[j], data);
                    }
                }
                catch (Exception e)
                {
                    // A worker thread's exception would end the whole app: report it, and the notes
                    // this worker did not reach stay silent.
                    reportOnce($"Tessaro: rendering the sounds failed ({e.Message.TrimEnd('.')}); some notes may be silent.");
                }
                finally
                {
                    renderer?.Dispose();
                    fallback?.Dispose();
                }
            })
            {
                IsBackground = true,
                Name = "sound render " + t,
                Priority = ThreadPriority.BelowNormal,
            };
            threads[t].Start();
        }
        foreach (var t in threads)
            t.Join();
    }

    /// <summary>The jobs in the order they are taken.</summary>
    public static List<RenderJob> Jobs(int firstInstrument)
    {
        var jobs = new List<RenderJob> { new(JobKind.Click, 0, 0) };
        for (int i = 0; i < Instruments.NoiseCount; i++)
            jobs.Add(new RenderJob(JobKind.Noise, 0, i));
        var keys = Enumerable.Range(0, KeyTable.Count).OrderBy(k => Math.Abs(KeyTable.All[k].Midi - 64)).ThenBy(k => k).ToArray();
        foreach (int inst in new[] { firstInstrument }.Concat(Enumerable.Range(0, Instruments.Count).Where(i => i != firstInstrument)))
        {
            foreach (int k in keys)
                jobs.Add(new RenderJob(JobKind.Note, inst, k));
        }
        return jobs;
    }

    public static ClipData RenderOne(IClipRenderer renderer, RenderJob job) => job.Kind switch
    {
        JobKind.Click => renderer.RenderClick(),
        JobKind.Noise => renderer.RenderNoise(job.Index),
        _ => renderer.RenderNote(job.Instrument, KeyTable.All[job.Index].Midi),
    };
}
