using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tweening;

/// <summary>
/// A part of a scene object that is not a component (a rectangle transform, say). Tweens registered
/// with it end quietly once that object is destroyed, as they do for components and objects.
/// </summary>
public interface ISceneBound
{
    SceneObject SceneObject { get; }
}
