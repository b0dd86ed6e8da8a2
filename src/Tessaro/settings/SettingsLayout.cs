using System.Numerics;
using Tessaro.Engine;
using Tessaro.Scenes.Ui;

namespace Tessaro.Settings;

/// <summary>
/// Lays a settings page out for the window: the page's content, tabs and help stay centred at
/// their design size (the design area always fits); the backdrop fills the window, the top band
/// reaches from its lower edge up to the window's top and across its width, and the top bar's
/// groups go to the window's edges: Back and the title to the left, the video button and the coin
/// count to the right.
/// </summary>
internal sealed class SettingsLayout : Component, ILayoutHandler
{
    private const float BandHeight = 0.8f;

    public SceneObject Backdrop = null!;

    public SceneObject Bar = null!;

    private readonly Dictionary<SceneObject, Vector3> designPlace = new();

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var c in Bar.Children)
            designPlace[c] = c.LocalPosition;
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view)
    {
        if (designPlace.Count == 0)
            Start();
        float ex = (view.X - Ui.ScreenWidth) / 2f;
        float across = view.X / Ui.ScreenWidth;
        float top = view.Y / 2f;
        foreach (var c in Backdrop.Children)
        {
            switch (c.Name)
            {
                case "BackdropFill":
                    c.LocalScale = new Vector2(across, view.Y / Ui.ScreenHeight);
                    break;
                case "TopBand":
                {
                    float bottom = SettingsFrame.TopBarY - BandHeight / 2f;
                    c.LocalPosition = new Vector3(0f, (top + bottom) / 2f, 0f);
                    c.LocalScale = new Vector2(across, (top - bottom) / BandHeight);
                    break;
                }
                case "TopBandEdge":
                    c.LocalScale = new Vector2(across, 1f);
                    break;
            }
        }
        foreach (var c in Bar.Children)
        {
            var p = designPlace[c];
            float shift = c.Name switch
            {
                "BackToGold" or "BackToSilver" or "Title" => -ex,
                "WatchGold" or "WatchSilver" or "ClicksGold" or "ClicksSilver" or "ClicksText" => ex,
                _ => 0f,
            };
            c.LocalPosition = new Vector3(p.X + shift, p.Y, p.Z);
        }
    }
}
