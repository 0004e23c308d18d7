/*
 * Opens the gallery scene by name without a window and checks that its controls are there, are
 * drawn and answer the pointer. The constructor brings the scene up and runs a few frames, so each
 * test begins with a settled gallery. Tests act through click(), which sends pointer input to the
 * place where an object stands, and read the result from the screen's status line. The log capture
 * shows whether anything failed quietly on the way.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Logging;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Scenes;
using Korvo.Scenes.Gallery;
using Korvo.Tests.Support;

namespace Korvo.Tests.Scenes;

public sealed class GalleryTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly HeadlessRenderer _renderer = new(1920, 1080);
    private readonly KorvoApp _app;
    private readonly HeadlessHost _host;
    private readonly LogCapture _log;

    /// <summary>
    /// The capture starts before the first scene loads, so errors while the gallery is being built
    /// are caught too. The renderer is kept in a field because a test reads its draw calls.
    /// </summary>
    public GalleryTests()
    {
        _app = KorvoApp.Create(CommandLine.Parse(["--scene", "gallery", "--data-dir", _data.Path]), _renderer);
        _log = new LogCapture();
        _app.LoadFirstScene();
        _host = new HeadlessHost(_app.Game);
        _host.Step(3);
    }

    /// <summary>
    /// The data folder goes last, after the app that was given it.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _log.Dispose();
        TarselLog.Reset();
        _data.Dispose();
    }

    private GalleryScreen screen => _app.Game.FindObjectOfType<GalleryScreen>()!;

    [Fact]
    public void The_gallery_opens_by_name_with_every_group_its_pooled_rows_and_every_icon()
    {
        Assert.Equal(SceneIndex.GALLERY, _app.Game.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(GalleryScreen.READY, screen.Status);
        foreach (var group in new[] { "ImagesGroup", "TextGroup", "TweensGroup", "ButtonsGroup", "TogglesGroup", "SliderGroup", "PanelsGroup", "ScrollGroup", "IconsGroup" })
            Assert.True(_app.Game.FindObject(group) is not null, group);

        var content = _app.Game.FindObject("ScrollContent")!;
        Assert.Equal(GalleryList.ROWS, content.Children.Count);
        Assert.Equal("Row01", content.Children[0].Name);
        Assert.Equal("Row40", content.Children[^1].Name);
        // The icons are listed from the engine's enum and the app's own set, so an icon added to
        // either without an image in the gallery fails here without a change to the test.
        var designs = Enum.GetValues<IconKind>().Select(kind => (IconDesign)kind).Concat(Korvo.UI.AppIcons.All);
        foreach (var design in designs)
        {
            var image = _app.Game.FindObject($"Icon{design.Name}Image")?.GetComponent<Image>();
            // A missing object, image or sprite makes the condition false instead of throwing, so
            // the failure names the design.
            Assert.True(image?.Sprite is IconSprite { } sprite && sprite.Design == design, design.Name);
        }
        // Objects can exist without being drawn; the floor on draw calls catches a gallery that is
        // present but blank.
        Assert.True(_renderer.DrawCallsLastFrame > 500, $"only {_renderer.DrawCallsLastFrame} draw calls");
        Assert.Empty(_log.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// Clicks land in the middle of a control, which is why the slider goes to 5. The disabled
    /// button must leave the opening status as it was.
    /// </summary>
    [Theory]
    [InlineData("ToggleHard", "Level: Hard")]
    [InlineData("ToggleSound", "Sound effects off")]
    [InlineData("Slider", "Slider value 5")]
    [InlineData("LinkLabel", "Clicked link gallery-notes/Open the gallery notes/0")]
    [InlineData("ButtonNormal", "Button pressed once")]
    [InlineData("ButtonDisabled", GalleryScreen.READY)]
    [InlineData("TweenButton", "Tween: bounce in, fade out")]
    [InlineData("OpenPanelButton", "Panel opened")]
    [InlineData("OpenPopupButton", "Popup opened")]
    public void A_click_on_a_control_shows_what_it_did_in_the_status_line(string objectName, string status)
    {
        click(objectName);

        Assert.Equal(status, screen.Status);
        Assert.Empty(_log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void A_click_on_the_other_option_of_the_group_switches_the_first_off_and_the_slider_shows_its_value()
    {
        click("ToggleMedium");
        click("Slider");

        Assert.False(toggle("ToggleEasy").IsOn);
        Assert.True(toggle("ToggleMedium").IsOn);
        Assert.Equal("5", _app.Game.FindObject("SliderValueLabel")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_modal_popup_layer_catches_a_click_on_a_button_behind_it_and_the_plain_panel_lets_the_gallery_answer()
    {
        click("OpenPopupButton");
        _host.StepSeconds(0.5);
        // The click goes to the button's position, not to the button, so whatever lies on top
        // there receives it.
        click("ButtonNormal");
        Assert.Equal(GalleryScreen.LAYER_CAUGHT, screen.Status);

        click("ClosePopupButton");
        _host.StepSeconds(0.5);
        Assert.Null(_app.Game.FindObject("ExamplePopup"));
        click("ButtonNormal");
        // "Once" also proves that the click caught by the popup's layer never reached the button's
        // counter.
        Assert.Equal("Button pressed once", screen.Status);

        click("OpenPanelButton");
        _host.StepSeconds(0.5);
        click("ToggleHard");
        Assert.Equal("Level: Hard", screen.Status);
        click("ClosePanelButton");
        Assert.Equal("Panel closed", screen.Status);
    }

    private Toggle toggle(string name) => _app.Game.FindObject(name)!.GetComponent<Toggle>()!;

    /// <summary>
    /// Aims at the centre of the object's screen rectangle: with X 100 and width 40 the pointer
    /// goes to 120. Press and release get a frame each, so the interface sees the button go down
    /// and then up.
    /// </summary>
    private void click(string objectName)
    {
        var rect = _app.Game.FindObject(objectName)!.GetRectTransform()!.ScreenRect;
        var input = _app.Game.Input;
        input.SetPointerPosition(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        input.SetPointerButton(PointerButton.Primary, true);
        _host.Step();
        input.SetPointerButton(PointerButton.Primary, false);
        _host.Step();
    }
}
