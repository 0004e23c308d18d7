namespace Korvo.Engine.Scenes;

/// <summary>
/// The scenes of the build, by index, each assembled by code. Loading is synchronous: the objects of
/// the current scene are destroyed (kept objects survive), then the new scene is assembled.
/// </summary>
public sealed class SceneManager
{
    private readonly Game _game;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private bool _loading;

    internal SceneManager(Game game)
    {
        _game = game;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where objects kept across scene changes live.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been assembled.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Game> assemble)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        if (!_definitions.TryAdd(buildIndex, new SceneDefinition(name, assemble)))
            throw new InvalidOperationException($"Build index {buildIndex} already has the scene '{_definitions[buildIndex].Name}'.");
    }

    public bool HasScene(int buildIndex) => _definitions.ContainsKey(buildIndex);

    public int? BuildIndexOf(string name)
    {
        foreach (var (index, definition) in _definitions)
            if (string.Equals(definition.Name, name, StringComparison.OrdinalIgnoreCase)) return index;
        return null;
    }

    public void LoadScene(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var definition))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        if (_loading) throw new InvalidOperationException("A scene cannot be loaded while another one is being assembled.");

        _loading = true;
        try
        {
            var old = ActiveScene;
            for (var i = old.RootObjects.Count - 1; i >= 0; i--) _game.Destroy(old.RootObjects[i]);
            ActiveScene = new Scene(definition.Name, buildIndex);
            _game.Time.MarkLevelLoaded();
            definition.Assemble(_game);
        }
        finally
        {
            _loading = false;
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Keeps a root object (and its subtree) across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Parent is not null)
            throw new InvalidOperationException($"Only root objects can be kept across scenes; '{obj.Name}' has a parent.");
        if (obj.Scene == PersistentScene) return;
        obj.Scene.RemoveRoot(obj);
        moveTo(obj, PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    private static void moveTo(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Children) moveTo(child, scene);
    }

    private sealed record SceneDefinition(string Name, Action<Game> Assemble);
}
