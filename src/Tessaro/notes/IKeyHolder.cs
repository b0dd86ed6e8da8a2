namespace Tessaro.Notes;

/// <summary>An input on a keyboard that holds keys down on the note stream, such as the computer keys or a take playing.</summary>
public interface IKeyHolder
{
    /// <summary>
    /// The keyboard goes with its scene: every key this input holds is let up as a finger leaving
    /// with the scene would be (a slide off, without the string noise of a release).
    /// </summary>
    void LetGo();
}
