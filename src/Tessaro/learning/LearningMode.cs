namespace Tessaro.Learning;

/// <summary>How a piece is learnt.</summary>
public enum LearningMode
{
    /// <summary>The piece plays itself; nothing is scored.</summary>
    Listen,

    /// <summary>The clock stops at each note or chord of the player's hands until all its keys have been struck.</summary>
    Wait,

    /// <summary>The clock keeps time; each of the player's notes is scored on time, early, late or missed.</summary>
    PlayAlong,
}
