using Korvo.Engine;
using Korvo.Engine.Storage;
using Korvo.Engine.UI.Icons;

namespace Korvo.UI;

/// <summary>
/// Every icon the app draws (the engine's set and the app's own designs) through the cache folder: the triangles
/// tessellated at an earlier start are read before the scenes that draw them are built, and kept again when a run
/// tessellated icons the entry did not hold yet.
/// </summary>
public static class AppIconCache
{
    /// <summary>Every icon design the app may draw: the engine's set, then the app's own.</summary>
    public static IReadOnlyList<IconDesign> Designs { get; } = [.. Icons.All.Select(Icons.Design), .. AppIcons.All];

    public static IconGeometryCache Create(ComputedCache cache) => new(cache, Designs, ComputedCache.Stamp(typeof(AppIcons), 1, ""));

    /// <summary>
    /// Reads the icons from the cache, then queues the tessellation of each one still missing, one a frame, and
    /// keeps them: a first start makes them while its splash shows instead of while the menu is built.
    /// </summary>
    public static void PrepareDuring(Game game)
    {
        game.RunLater(() =>
        {
            LoadOnce(game);
            foreach (var design in Designs)
                if (design.BuiltGeometry is null) game.RunLater(() => _ = design.Geometry);
            if (game.Services?.GetService(typeof(IconGeometryCache)) is IconGeometryCache icons) game.RunLater(icons.Keep);
        });
    }

    /// <summary>Gives the icons not tessellated yet their triangles from the cache, once a run; nothing without a cache.</summary>
    public static void LoadOnce(Game game)
    {
        if (game.Services?.GetService(typeof(IconGeometryCache)) is not IconGeometryCache icons || icons.Loaded) return;
        icons.Load();
        // What this run tessellates anew is kept after the first frames, and again at the end.
        game.RunLater(icons.Keep);
        game.Quitting += icons.Keep;
    }
}
