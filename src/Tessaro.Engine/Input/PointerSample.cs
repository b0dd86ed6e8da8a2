using System.Numerics;

namespace Tessaro.Engine.Input;

/// <summary>One pointer as the host saw it this frame: a stable id, where it is in screen pixels, and whether it is down.</summary>
public readonly record struct PointerSample(int Id, Vector2 ScreenPosition, bool Down);
