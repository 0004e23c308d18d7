using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tweening;

/// <summary>What the engine knows of a tween's target: whether it still lives, and which object holds it.</summary>
internal static class TweenTargets
{
    public static bool IsAlive(object? target) => target switch
    {
        null => true,
        Component c => c.IsAlive,
        SceneObject o => !o.IsDestroyed,
        ISceneBound b => !b.SceneObject.IsDestroyed,
        _ => true,
    };

    public static SceneObject? OwnerOf(object? target)
    {
        switch (target)
        {
            case SceneObject o: return o;
            case ISceneBound b: return b.SceneObject;
            case Component c:
                // A component that was never attached has no object (its SceneObject throws).
                try { return c.SceneObject; }
                catch (InvalidOperationException) { return null; }
            default: return null;
        }
    }

    public static bool IsUnder(SceneObject? obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
