using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>A flattened contour: straight pieces between points, open or closed back to the first point.</summary>
public readonly record struct Polyline(Vector2[] Points, bool IsClosed);
