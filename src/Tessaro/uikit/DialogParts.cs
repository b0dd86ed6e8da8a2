using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>The objects of a dialog made by <see cref="Ui.Dialog"/>.</summary>
public sealed record DialogParts(SceneObject Root, SceneObject Blocker, SceneObject Panel, SceneObject Title, SceneObject? Message);
