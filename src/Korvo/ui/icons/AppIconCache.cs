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
    public static IconGeometryCache Create(ComputedCache cache) =>
        new(cache, [.. Icons.All.Select(Icons.Design), .. AppIcons.All], ComputedCache.Stamp(typeof(AppIcons), 1, ""));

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
