namespace Tessaro.Learning;

/// <summary>How one of the player's notes was played.</summary>
public enum NoteJudgement
{
    /// <summary>Not yet judged, or a note the app plays.</summary>
    Pending,

    /// <summary>Struck within <see cref="LearningTimeline.OnTimeWindow"/> of its moment.</summary>
    OnTime,

    /// <summary>Struck before its moment, within <see cref="LearningTimeline.Window"/>.</summary>
    Early,

    /// <summary>Struck after its moment, within <see cref="LearningTimeline.Window"/>.</summary>
    Late,

    /// <summary>Not struck in time (play along only).</summary>
    Missed,
}
