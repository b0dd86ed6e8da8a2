using Tessaro.Engine;

namespace Tessaro.Scenes;

/// <summary>One row of the takes list: its root and the texts that change.</summary>
/// <param name="Root">The row, hidden when there is no take for it.</param>
/// <param name="Name">The take's name (the typed name while renaming).</param>
/// <param name="Info">The take's length and notes.</param>
/// <param name="DeleteCaption">The delete button's caption ("Sure?" before the second press).</param>
public sealed record TakeRow(SceneObject Root, Text Name, Text Info, Text DeleteCaption);
