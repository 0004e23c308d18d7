namespace Korvo.Engine.UI.Icons;

public static class IconKindExtensions
{
    /// <summary>
    /// The icon's geometry, as <see cref="Icons.Get"/> gives it. Handy inside namespaces under
    /// Korvo.Engine.UI, where the name Icons means this namespace rather than the class.
    /// </summary>
    public static IconGeometry Geometry(this IconKind kind) => Icons.Get(kind);
}
