using System.Numerics;

namespace Tessaro.Engine.Input;

/// <summary>Details of a pointer event: which pointer, and where in world units.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 WorldPosition);
