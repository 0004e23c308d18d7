using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>Shortcuts for building interface objects.</summary>
public static class UIObjects
{
    /// <summary>The object's rectangle transform, or null.</summary>
    public static RectTransform? GetRectTransform(this SceneObject obj) => obj.Attachment as RectTransform;

    /// <summary>The object's rectangle transform, added when it has none.</summary>
    public static RectTransform GetOrAddRectTransform(this SceneObject obj) =>
        obj.Attachment as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>A new scene object with a rectangle transform, under <paramref name="parent"/> (or a new root).</summary>
    public static RectTransform CreateUIObject(this Game game, string name, SceneObject? parent = null)
    {
        var obj = game.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>A new scene object with a rectangle transform under this one.</summary>
    public static RectTransform CreateChild(this RectTransform parent, string name) =>
        parent.Game.CreateUIObject(name, parent.SceneObject);

    /// <summary>A new root object with a canvas at the given sort order.</summary>
    public static Canvas CreateCanvas(this Game game, string name, int sortOrder = 0)
    {
        var rt = game.CreateUIObject(name);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Adds a component of type T to the rectangle transform's object.</summary>
    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();
}
