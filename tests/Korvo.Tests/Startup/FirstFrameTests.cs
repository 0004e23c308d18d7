using System.Text;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Rendering;
using Korvo.Scenes;
using Korvo.Tests.Support;

namespace Korvo.Tests.Startup;

/// <summary>
/// The splash's first frame is drawn before the catalogue, the motion clips, the workouts and the history are read;
/// they load in the frames after it while the cover shows, and the menu comes with all of them.
/// </summary>
public sealed class FirstFrameTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static List<string> loaded() =>
        [.. TarselLog.Facility.GetCollected().Select(e => e.Message).Where(m => m.StartsWith("Loaded the ", StringComparison.Ordinal))];

    [Fact]
    public void The_cover_is_drawn_first_and_the_content_loads_behind_it_before_the_menu()
    {
        using var stage = new StartupStage(online: false, _data.Path);
        var app = stage.App;
        var content = app.App.Content;
        app.Renderer.RecordCommands = true;

        app.Step();

        // The first frame shows the cover with the app's name, and nothing of the content has been read for it.
        var drawn = new StringBuilder();
        foreach (var c in app.Renderer.Commands)
            if (c.Kind == DrawCommandKind.Glyph) drawn.Append(char.ConvertFromUtf32(c.CodePoint));
        Assert.Contains("Korvo", drawn.ToString());
        Assert.Equal(1f, app.Find(SplashScene.COVER_NAME).GetComponent<Korvo.Engine.UI.CanvasGroup>()!.Alpha);
        Assert.False(content.IsLoaded);
        Assert.Empty(loaded());
        // Nor is the consent notice, which no first frame shows, built for it.
        Assert.Null(app.Game.FindObject(PrivacyScreens.CANVAS_NAME));

        // A few frames later all of it is in, in its order, long before the cover fades (it shows for 1.7 s).
        app.Step(6);
        Assert.True(content.IsLoaded);
        Assert.Equal(["catalogue", "motion clips", "workouts", "training history"],
            loaded().Select(m => m["Loaded the ".Length..m.LastIndexOf(" in ", StringComparison.Ordinal)]));
        Assert.Equal(1f, app.Find(SplashScene.COVER_NAME).GetComponent<Korvo.Engine.UI.CanvasGroup>()!.Alpha);
        Assert.NotNull(app.Game.FindObject(PrivacyScreens.CANVAS_NAME));

        stage.ToMainScene();
        app.Wait(1);
        // The menu lists the catalogue the splash loaded, read once: no step ran again.
        Assert.Same(content.Catalogue, app.Game.Services!.GetService(typeof(CategoriesAccessor)));
        var listed = content.Catalogue.Categories.Count(c => app.Game.FindObject(c.name + "_Button") is not null);
        Assert.True(listed > 0, "the menu lists no category of the catalogue");
        Assert.Equal(4, loaded().Count);
    }

    [Fact]
    public void Past_the_splash_the_content_is_read_before_the_first_scene()
    {
        using var app = new SceneDriver(_data.Path);

        Assert.True(app.App.Content.IsLoaded);
        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_menus_first_frame_shows_its_list_dimmed_back_button_and_takes_clicks()
    {
        using var app = SceneDriver.BeforeFirstFrame(_data.Path);
        app.Renderer.RecordCommands = true;
        // The start's first frame builds the main scene and draws it: the menu's first frame.
        app.Step();
        Assert.Equal(Korvo.Scenes.SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);

        var menu = app.Find(MainScene.MENU_MANAGER_NAME).GetComponent<MenuManager>()!;
        Assert.True(menu.IsInteractive);
        var drawn = new StringBuilder();
        foreach (var c in app.Renderer.Commands)
            if (c.Kind == DrawCommandKind.Glyph) drawn.Append(char.ConvertFromUtf32(c.CodePoint));
        Assert.Contains("Punches", drawn.ToString());
        // At the top level there is nothing to go back to: dimmed from the first frame, not faded to it.
        var back = menu.backButton!;
        Assert.False(back.Interactable);
        Assert.Equal(back.Colors.Disabled, back.TargetGraphic!.TintColor);
    }
}
