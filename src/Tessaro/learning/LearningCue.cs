namespace Tessaro.Learning;

/// <summary>
/// A note the app must sound or release for the hands the player does not play: which key, how
/// hard, and when, both in the piece's timeline and in the host's clock (the times the host passes
/// to <see cref="LearningTimeline"/>), so the host can place it sample-exact in its audio clock.
/// </summary>
/// <param name="Key">The key, 0 to 87.</param>
/// <param name="Velocity">1 to 127 for a strike; 0 for a release.</param>
/// <param name="On">True to strike the key, false to release it.</param>
/// <param name="PieceTime">When, in seconds of the piece at 100 % speed.</param>
/// <param name="RealTime">When, in the host's clock.</param>
/// <param name="Note">The index of the note in <see cref="Piece.Notes"/>; -1 for a release the clock itself calls for (a pause, a seek, a loop's end).</param>
/// <param name="Epoch">The timeline's <see cref="LearningTimeline.Epoch"/> when the cue was given.</param>
public readonly record struct LearningCue(int Key, int Velocity, bool On, double PieceTime, double RealTime, int Note, int Epoch);
