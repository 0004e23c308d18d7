using Korvo.Engine.Scenes;

namespace Korvo.Engine.Pooling;

/// <summary>
/// How to build one kind of pooled object: a factory that builds a fresh object tree and returns its
/// root. Each call must build a new tree. Hold the template to take copies by it, or register it to
/// take them by name.
/// </summary>
public sealed class PoolTemplate
{
    public PoolTemplate(string name, Func<Game, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public Func<Game, SceneObject> Build { get; }

    public override string ToString() => Name;
}
