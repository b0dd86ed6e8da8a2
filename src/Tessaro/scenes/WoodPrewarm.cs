using System.Collections;
using Tessaro.Engine;
using Tessaro.Scenes.Ui;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>
/// Makes the wood of the stored finish while the splash is up, a few rows per frame, so the main
/// scene opens without a pause. It only fills the texture cache; nothing depends on it finishing.
/// </summary>
public sealed class WoodPrewarm : Component
{
    /// <inheritdoc />
    protected override void Start()
    {
        int stored = Prefs.GetInt(PrefKeys.Wood);
        if (stored is >= 0 and <= 3)
            StartRoutine(Warm((WoodFinish)stored));
    }

    private static IEnumerator Warm(WoodFinish finish)
    {
        yield return null;
        foreach (var (piece, w, h, vertical) in GamePianoScene.WoodFor(finish))
        {
            var job = WoodTextures.Prepare(piece, w, h, vertical, rowsPerStep: 12);
            while (job.MoveNext())
                yield return null;
            yield return null;
        }
    }
}
