namespace Tessaro.Desktop.Platform;

/// <summary>How the audio thread is scheduled.</summary>
internal enum AudioPolicy
{
    /// <summary>Not settled yet (the thread has not run).</summary>
    Unknown,

    /// <summary>Real time, first in first out.</summary>
    Realtime,

    /// <summary>The ordinary policy at a raised nice level.</summary>
    Nice,

    /// <summary>The ordinary policy at the nice level it started with.</summary>
    Normal,
}

/// <summary>
/// What the audio thread got when it asked for real time: the policy, its priority (real time)
/// or nice value, and the system's error number when real time was refused (0 otherwise).
/// </summary>
internal readonly record struct AudioScheduling(AudioPolicy Policy, int Level, int Refused)
{
    /// <summary>One sentence for the player when real time was refused, else null.</summary>
    public string? Problem => Policy switch
    {
        AudioPolicy.Realtime or AudioPolicy.Unknown => null,
        _ => "the audio thread may not run in real time here (" + Reason + "); it runs at "
            + (Policy == AudioPolicy.Nice ? $"nice {Level}" : "the normal priority")
            + ", so a busy machine may be heard as dropouts",
    };

    private string Reason => Refused switch
    {
        1 => "not permitted: it needs CAP_SYS_NICE or a real-time limit, RLIMIT_RTPRIO",
        0 => "not supported",
        _ => "error " + Refused,
    };
}
