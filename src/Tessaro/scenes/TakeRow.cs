using Tessaro.Engine;

namespace Tessaro.Scenes;

/// <summary>One row of the takes list: its root and the parts that change.</summary>
/// <param name="Root">The row, hidden when there is no take for it.</param>
/// <param name="Name">The take's name (the typed name while renaming).</param>
/// <param name="Info">The take's length and notes.</param>
/// <param name="DeleteCaption">The delete button's caption ("Sure?" before the second press).</param>
/// <param name="RenameCaption">The rename button's caption ("Save" while the name is typed).</param>
/// <param name="Field">The light field behind the name, shown while the name is typed.</param>
public sealed record TakeRow(SceneObject Root, Text Name, Text Info, Text DeleteCaption, Text RenameCaption, SceneObject Field);
