namespace Tessaro.Engine;

/// <summary>Frame time of the running game.</summary>
public static class Time
{
    /// <summary>Seconds the current frame lasts.</summary>
    public static float DeltaTime => Game.Current.DeltaTime;

    /// <summary>Game time in seconds.</summary>
    public static float Now => Game.Current.Time;
}

/// <summary>Random integers for the game.</summary>
public static class Rng
{
    /// <summary>A uniformly chosen integer in [0, <paramref name="n"/>); 0 when n is 0 or less.</summary>
    public static int Range(int n) => n <= 0 ? 0 : Game.Current.Services.Random.Next(n);
}

/// <summary>The persistent integer preference store.</summary>
public static class Prefs
{
    /// <summary>The stored value, 0 when absent.</summary>
    public static int GetInt(string key) => Game.Current.Services.Preferences.GetInt(key);

    /// <summary>Stores a value at once.</summary>
    public static void SetInt(string key, int value) => Game.Current.Services.Preferences.SetInt(key, value);

    /// <summary>Stores several values as one change: the disk holds all of them or none.</summary>
    public static void SetInts(params ReadOnlySpan<(string Key, int Value)> values) => Game.Current.Services.Preferences.SetInts(values);

    /// <summary>Why some stored values have not reached the disk yet, or <see cref="Storage.SaveProblem.None"/>.</summary>
    public static Storage.SaveProblem SaveProblem => Game.Current.Services.Preferences.SaveProblem;
}

/// <summary>The app as a whole: opening addresses, quitting.</summary>
public static class App
{
    /// <summary>Opens an address with the system's handler.</summary>
    public static void OpenUrl(string url) => Game.Current.Services.Platform.OpenUrl(url);

    /// <summary>Quits at the end of this frame; every component's app-quit step runs first.</summary>
    public static void Quit() => Game.Current.RequestQuit();
}

/// <summary>The debug log.</summary>
public static class Log
{
    /// <summary>Writes a line to the debug log.</summary>
    public static void Debug(string line) => Game.Current.Services.Platform.Log(line);

    /// <summary>Tells the user of a problem that the app has worked round, in one line.</summary>
    public static void Problem(string line) => Game.Current.Services.Platform.Report(line);
}

/// <summary>Scene loading.</summary>
public static class SceneLoader
{
    /// <summary>Loads a scene by name at the end of the current frame.</summary>
    public static void Load(string name) => Game.Current.LoadScene(name);

    /// <summary>The scene loaded last.</summary>
    public static Scene? Active => Game.Current.ActiveScene;
}

/// <summary>Finding, destroying and keeping scene objects.</summary>
public static class Objects
{
    /// <summary>Every live object with the tag.</summary>
    public static List<SceneObject> FindWithTag(string tag) => Game.Current.FindObjectsWithTag(tag);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => Game.Current.Destroy(obj);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component component) => Game.Current.Destroy(component);

    /// <summary>Makes a root object survive scene loads.</summary>
    public static void KeepAlive(SceneObject obj) => Game.Current.KeepAlive(obj);
}
