using System.Drawing;
using System.Numerics;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// A shape as a triangle list in the unit box (0..1, y down), three vertices per triangle, each triangle
/// counter-clockwise as seen on screen (the order Raylib draws). Triangles never overlap, so the shape can
/// be filled with a translucent colour. Built once and kept; map it to the screen with <see cref="Transform(float, float, float, float, Span{Vector2})"/>.
/// </summary>
public sealed class IconGeometry
{
    private readonly Vector2[] _vertices;

    internal IconGeometry(string name, Vector2[] vertices)
    {
        if (vertices.Length % 3 != 0) throw new ArgumentException("A triangle list holds three vertices per triangle.", nameof(vertices));
        Name = name;
        _vertices = vertices;
    }

    public string Name { get; }

    /// <summary>The triangles in unit-box coordinates.</summary>
    public ReadOnlySpan<Vector2> Vertices => _vertices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _vertices.Length / 3;

    /// <summary>
    /// Writes the triangles mapped into the given screen rectangle. The unit box becomes the largest square
    /// that fits, centred, so icons keep their proportions in any rectangle. Allocates nothing.
    /// </summary>
    /// <param name="destination">At least <see cref="VertexCount"/> long; the rest is left untouched.</param>
    public void Transform(float x, float y, float width, float height, Span<Vector2> destination)
    {
        if (destination.Length < _vertices.Length) throw new ArgumentException("The destination is shorter than the triangle list.", nameof(destination));
        var side = MathF.Max(0f, MathF.Min(width, height));
        var origin = new Vector2(x + (width - side) / 2f, y + (height - side) / 2f);
        var source = _vertices.AsSpan();
        for (var i = 0; i < source.Length; i++) destination[i] = origin + source[i] * side;
    }

    public void Transform(RectangleF rectangle, Span<Vector2> destination) =>
        Transform(rectangle.X, rectangle.Y, rectangle.Width, rectangle.Height, destination);

    /// <summary>The covered area as a share of the unit box.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i < _vertices.Length; i += 3)
        {
            var a = _vertices[i];
            var b = _vertices[i + 1];
            var c = _vertices[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return sum;
    }
}
