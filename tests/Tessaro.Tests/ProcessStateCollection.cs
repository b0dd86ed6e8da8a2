namespace Tessaro.Tests;

/// <summary>
/// Tests that change or depend on state the whole process shares, without a game: the run state
/// (<c>Global</c>), the one render of a sound library at a time (starting a library cancels the
/// render of the one before), the one thread that pages sound tails, a program written and then
/// run (a process another test starts meanwhile inherits the file still open for writing, and the
/// run fails as busy), and counts of what the calling thread allocated (a collection that any other
/// thread sets off counts the unused rest of the thread's allocation buffer). They run one at a
/// time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Process state";
}
