using System.Numerics;

namespace Lanekeep.Desktop.Input;

/// <summary>The left mouse button going down or up, at a point in window pixels.</summary>
public readonly record struct ButtonEdge(bool Down, Vector2 WindowPosition);
