/*
 * Checks how a game changes scenes: what is destroyed, what survives, in which order components
 * are called and which requests are refused. The constructor registers two scenes whose builders
 * attach recorders to one shared log, and it collects the SceneLoaded events. The tests then load
 * by build index, step the game where frames matter, and compare the log, the events and object
 * lookups with what is expected.
 */
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private readonly TestGame _t = new();
    private readonly EventLog _log = new();
    private readonly List<Scene> _loaded = [];
    /// <summary>
    /// Set by the Splash builder, so it is null until scene 0 is loaded and refers to a new object
    /// after a further load of it.
    /// </summary>
    private SceneObject? _keeper;

    public SceneLoadingTests()
    {
        _t.Game.Scenes.Register(0, "Splash", g =>
        {
            g.CreateObject("Logo").AddComponent(new Recorder(_log, "logo"));
            _keeper = g.CreateObject("Keeper");
            var child = g.CreateObject("KeeperChild", _keeper);
            child.AddComponent(new Recorder(_log, "kept"));
            g.KeepAcrossScenes(_keeper);
        });
        _t.Game.Scenes.Register(1, "Main", g => g.CreateObject("Menu").AddComponent(new Recorder(_log, "menu")));
        _t.Game.Scenes.SceneLoaded += _loaded.Add;
    }

    [Fact]
    public void LoadingTheNextSceneDestroysTheOldOneAndKeepsTheKeptObjects()
    {
        _t.Game.Scenes.LoadScene(0);
        // This step gets the first scene's Start calls over with, so none from the kept component
        // can appear in the step after the change.
        _t.Step();
        var kept = _t.Game.FindObject("KeeperChild")!.GetComponent<Recorder>()!;
        var updatesBefore = kept.Updates;
        _log.Take();

        _t.Game.Scenes.LoadScene(1);
        // The change happens inside LoadScene, before a step: the old scene is torn down first,
        // then the new one wakes. Start waits for the next step.
        Assert.Equal("logo.OnDisable logo.OnDestroy menu.Awake menu.OnEnable", _log.Take());
        Assert.Equal(["Splash", "Main"], _loaded.Select(s => s.Name));
        Assert.Equal(1, _t.Game.Scenes.ActiveScene.BuildIndex);
        Assert.Null(_t.Game.FindObject("Logo", includeInactive: true));
        Assert.Same(_keeper, _t.Game.FindObject("Keeper"));
        Assert.NotNull(_t.Game.FindObject("Menu"));

        _t.Step();
        Assert.Equal("menu.Start kept.Update menu.Update kept.LateUpdate menu.LateUpdate", _log.Take());
        Assert.Equal(updatesBefore + 1, kept.Updates);
        Assert.Same(_t.Game.Scenes.PersistentScene, _t.Game.FindObject("KeeperChild")!.Scene);

        _t.Game.Scenes.LoadScene(0);
        // The builder has now made a second Keeper with its child, so the first one is checked
        // through the reference taken earlier, not by name.
        Assert.StartsWith("menu.OnDisable menu.OnDestroy logo.Awake", _log.Take());
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedAndTheCurrentSceneStays()
    {
        _t.Game.Scenes.LoadScene(1);

        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Game.Scenes.LoadScene(2));
        Assert.Equal("Main", _t.Game.Scenes.ActiveScene.Name);
        Assert.NotNull(_t.Game.FindObject("Menu"));
        // The one event comes from the first load; the refused load raised none.
        Assert.Single(_loaded);
    }

    [Fact]
    public void ABuildIndexTakesOneSceneAndOnlyRootsCanBeKept()
    {
        Assert.Throws<InvalidOperationException>(() => _t.Game.Scenes.Register(1, "Again", _ => { }));
        _t.Game.Scenes.LoadScene(0);
        // KeeperChild has a parent, so it is not a root and cannot be kept by itself.
        Assert.Throws<InvalidOperationException>(() => _t.Game.KeepAcrossScenes(_t.Game.FindObject("KeeperChild")!));
    }

    [Fact]
    public void ASceneNameFindsItsBuildIndex()
    {
        // The scene is registered as "Main", so the lookup ignores case; an unknown name gives
        // null instead of an exception.
        Assert.Equal(1, _t.Game.Scenes.BuildIndexOf("main"));
        Assert.Null(_t.Game.Scenes.BuildIndexOf("Credits"));
    }
}
