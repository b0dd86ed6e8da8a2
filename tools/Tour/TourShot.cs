using Tessaro.Desktop;
using Tessaro.Engine.Storage;
using Tessaro.Engine;

namespace Tessaro.Tour;

/// <summary>
/// One picture of the tour: a scene booted in a theme and a wood finish, with its stored values
/// and run state set first, and an optional step that opens a dialog, an ad or a tip once the
/// scene has started.
/// </summary>
/// <param name="Name">File name stem, e.g. "GamePiano-Gold-Wood1".</param>
/// <param name="Scene">The scene to boot.</param>
/// <param name="Gold">The theme: gold or silver.</param>
/// <param name="Wood">The stored wood finish, 0 to 3.</param>
/// <param name="Prepare">Sets stored values and run state before the scene starts.</param>
/// <param name="Open">Opens what the picture is of, after the scene's first frames.</param>
public sealed record TourShot(string Name, string Scene, bool Gold, int Wood, Action<IPreferenceStore>? Prepare = null, Action<Game>? Open = null);
