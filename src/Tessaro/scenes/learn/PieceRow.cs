using Tessaro.Engine;

namespace Tessaro.Scenes.Learn;

/// <summary>One row of the list of pieces: its root and the texts that change.</summary>
/// <param name="Root">The row, hidden when there is no piece for it.</param>
/// <param name="Name">The piece's title.</param>
/// <param name="Info">Where it comes from and its level.</param>
/// <param name="Best">Its best result and stars.</param>
public sealed record PieceRow(SceneObject Root, Text Name, Text Info, Text Best);
