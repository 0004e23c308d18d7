/*
 * Checks how Singleton's static instance finds its component in the running game, creates one when
 * there is none, and stops doing so after the application quits. The constructor installs the
 * runtime before the game, registers two scenes and loads the first, so each test begins in a
 * scene without a Hub or a Plain. Tests then place, destroy or quit, read instance, and look in
 * the game and in the captured log for the effect.
 */
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;

namespace Korvo.Tests.Core;

public sealed class SingletonTests : AppTestBase, IDisposable
{
    private readonly Game _game = new();
    private readonly LogCapture _log;

    public SingletonTests()
    {
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", "", ""));
        AppRuntime.InstallGame(_game);
        _game.Scenes.Register(0, "First", _ => { });
        _game.Scenes.Register(1, "Second", _ => { });
        _game.Scenes.LoadScene(0);
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    public sealed class Hub : Singleton<Hub>
    {
        /// <summary>
        /// Counts the runs of initialize, so a test can tell a kept instance (still 1) from one
        /// that was set up again.
        /// </summary>
        public int Initialized;

        /// <summary>
        /// No test calls this: the count of 1 after the first read of instance shows that Singleton
        /// does. Plain has no such method and must work too.
        /// </summary>
        public void initialize() => Initialized++;
    }

    public sealed class Plain : Singleton<Plain>
    {
    }

    [Fact]
    public void Without_one_in_the_scene_exactly_one_is_created_named_after_its_type_and_kept_across_scenes()
    {
        var first = Hub.instance;

        Assert.NotNull(first);
        Assert.Equal("(singleton) " + typeof(Hub).FullName, first.SceneObject.Name);
        Assert.Equal(1, first.Initialized);

        // The object was created in scene 0; loading scene 1 and running a frame would remove it
        // if it belonged to the scene.
        _game.Scenes.LoadScene(1);
        new HeadlessHost(_game).Step();

        Assert.Same(first, Hub.instance);
        Assert.True(first.IsAlive);
        Assert.Equal(1, first.Initialized);
        var all = new List<Hub>();
        _game.FindObjectsOfType(all);
        Assert.Single(all);
    }

    [Fact]
    public void One_already_in_the_scene_is_found_and_no_other_is_made_and_a_type_without_initialize_is_fine()
    {
        var placed = _game.CreateObject("Menu").AddComponent<Plain>();

        Assert.Same(placed, Plain.instance);
        Assert.Null(_game.FindObject("(singleton) " + typeof(Plain).FullName));
    }

    [Fact]
    public void Two_in_the_scene_give_the_error_and_the_first_found_is_used()
    {
        var first = _game.CreateObject("A").AddComponent<Plain>();
        _game.CreateObject("B").AddComponent<Plain>();

        Assert.Same(first, Plain.instance);
        Assert.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.",
            _log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void A_destroyed_instance_is_looked_for_again()
    {
        var first = Hub.instance!;
        // No frame runs between the destruction and the next read, so the lookup must disregard a
        // destroyed object at once.
        _game.Destroy(first.SceneObject);

        var second = Hub.instance;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void After_the_application_quit_it_returns_nothing_with_the_warning()
    {
        Assert.NotNull(Hub.instance);
        _game.Quit();

        Assert.Null(Hub.instance);
        Assert.Contains("[Singleton] Instance 'Hub' already destroyed on application quit. Won't create again - returning null.",
            _log.Messages(LogSeverity.Warning));
    }
}
