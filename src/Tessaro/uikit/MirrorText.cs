using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>Keeps a text showing the same string as another (a label's drop shadow follows a counter that changes every frame).</summary>
public sealed class MirrorText : Component
{
    /// <summary>The text copied.</summary>
    public Text? Source;

    private Text? own;

    /// <inheritdoc />
    protected override void Awake() => own = Owner.GetComponent<Text>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (own != null && Source != null && own.Value != Source.Value)
            own.Value = Source.Value;
    }
}
