using Tessaro.Engine;

namespace Tessaro.Scenes;

/// <summary>
/// Keeps the object tagged "Audio" (the note player's) alive across scene loads. The first scene
/// holding one keeps it; a copy brought along by a later scene finds two tagged objects when that
/// scene starts and removes itself.
/// </summary>
public sealed class DontDestroy : Component
{
    /// <summary>The tag of the object kept alive.</summary>
    public const string AudioTag = "Audio";

    /// <inheritdoc />
    protected override void Start()
    {
        if (Objects.FindWithTag(AudioTag).Count == 1)
            Objects.KeepAlive(Owner);
        else
            Objects.Destroy(Owner);
    }
}
