using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Scenes;
using Korvo.Tests.Support;

namespace Korvo.Tests.Scenes;

public sealed class StartUpTests : AppTestBase
{
    [Fact]
    public void The_app_starts_in_the_splash_scene_and_shows_the_catalogue_in_the_main_scene()
    {
        using var folder = new TempFolder();
        var renderer = new HeadlessRenderer();
        var app = KorvoApp.Create(new StartOptions { DataDir = folder.Path }, renderer);
        app.LoadFirstScene();
        Assert.Equal(SceneIndex.SPLASH, app.Game.Scenes.ActiveScene.BuildIndex);

        new HeadlessHost(app.Game).Step(2);

        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(app.Game.FindObjectOfType<CatalogueTextScreen>());
        Assert.True(renderer.DrawCallsLastFrame > 20, $"only {renderer.DrawCallsLastFrame} draw calls");
    }
}
