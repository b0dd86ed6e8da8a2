namespace Tessaro.UiKit;

/// <summary>The four wood finishes of the piano body, numbered as the "Wood" preference stores them.</summary>
public enum WoodFinish
{
    /// <summary>White lacquer.</summary>
    White = 0,

    /// <summary>Warm brown wood with open grain.</summary>
    Brau = 1,

    /// <summary>Dark, ebony-like wood.</summary>
    Dark = 2,

    /// <summary>Red mahogany.</summary>
    Red = 3,
}
