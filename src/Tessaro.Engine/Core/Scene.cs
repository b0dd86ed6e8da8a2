namespace Tessaro.Engine;

/// <summary>A loaded scene: its name and the root objects its builder made.</summary>
public sealed class Scene
{
    internal Scene(Game game, string name)
    {
        Game = game;
        Name = name;
    }

    /// <summary>The game the scene runs in.</summary>
    public Game Game { get; }

    /// <summary>The name it was loaded by, e.g. "Scenes/GamePiano".</summary>
    public string Name { get; }

    internal List<SceneObject> Roots { get; } = new();

    /// <summary>Creates a root object of this scene (or a child when <paramref name="parent"/> is given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => Game.CreateObject(name, parent, this);

    /// <summary>The first live object of this scene with the given name, searching depth first, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in Roots)
        {
            if (r.Name == name)
                return r;
            var d = r.FindChild(name);
            if (d != null)
                return d;
        }
        return null;
    }
}
