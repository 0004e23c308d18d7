/*
 * Tests popups, dialogs and fades in a bare game without the main scene. The constructor installs
 * the app runtime with in-memory preferences, then a headless host that moves time on by a fixed
 * 0.02 s per step, so fade lengths turn into exact frame counts. The tests build their objects on
 * one shared canvas, mostly through the panel helper, call Show, Hide or a fade, step the host and
 * read alpha, visibility and callbacks.
 */
using System.Numerics;
using TarselAnalytics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.UI;

namespace Korvo.Tests.UI;

public sealed class PanelTests : AppTestBase, IDisposable
{
    private const float Frame = 0.02f;
    private readonly Game _game = new();
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;
    private readonly LogCapture _log;

    public PanelTests()
    {
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", "", ""));
        AppRuntime.InstallGame(_game);
        _host = new HeadlessHost(_game, Frame);
        _canvas = _game.CreateCanvas("Canvas");
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    private sealed class CountingPanel : TarselPopup
    {
        /// <summary>
        /// Counts the calls of the hook that runs when a hide has finished, which lets a test tell
        /// a hide that has only begun from a completed one.
        /// </summary>
        public int HideCompletes;

        protected override void onHideComplete() => HideCompletes++;
    }

    /// <summary>
    /// Builds a popup with a canvas group and one content child. The active flag, the children and
    /// isModal are all set before the component is attached, so the popup finds them in place when
    /// it first runs.
    /// </summary>
    private T panel<T>(string name, bool modal = false, bool active = true) where T : TarselPopup, new()
    {
        var rt = _game.CreateUIObject(name, _canvas.SceneObject);
        rt.SizeDelta = new Vector2(600, 400);
        rt.SceneObject.SetActive(active);
        rt.Add<CanvasGroup>();
        rt.CreateChild("Content").Add<Image>();
        var p = new T { isModal = modal };
        rt.SceneObject.AddComponent(p);
        return p;
    }

    [Fact]
    public void A_hide_without_animation_completes_at_once_and_an_animated_one_only_after_the_fade()
    {
        var p = panel<CountingPanel>("Panel");
        p.Hide(animated: false);
        Assert.Equal(1, p.HideCompletes);
        Assert.False(p.IsShowing);

        // Showing without animation makes the panel fully visible at once, so the hide that
        // follows fades over its whole length.
        p.Show(animated: false);
        p.Hide();
        _host.Step(9); // 0.18 s of 0.2
        Assert.True(p.IsShowing);
        Assert.Equal(1, p.HideCompletes);
        _host.Step(3); // the fade sets its last alpha, then ends on the next frame
        Assert.False(p.IsShowing);
        Assert.Equal(2, p.HideCompletes);
    }

    [Fact]
    public void An_animated_show_of_a_visible_panel_starts_again_from_transparent()
    {
        var p = panel<CountingPanel>("Panel");
        var group = p.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);

        p.Show();
        _host.Step();
        // One frame is 0.02 s of a 0.2 s fade, so alpha should be near 0.1. A fade that went on
        // from the visible state would still read 1.
        Assert.InRange(group.Alpha, 0.05f, 0.15f);
        _host.Step(10);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Four kinds of fade start with the time scale at 0. After 15 frames, 0.3 s of real time, only
    /// the panel's hide has finished. The same number of frames at scale 1 then lets the others
    /// finish, as their lengths are 0.2 and 0.1 s.
    /// </summary>
    [Fact]
    public void With_the_clock_stopped_panels_still_fade_in_real_time_while_the_other_fades_stand_still()
    {
        var p = panel<CountingPanel>("Panel");
        var other = _game.CreateUIObject("Other", _canvas.SceneObject).Add<CanvasGroup>();
        var popup = _game.CreateUIObject("Offer", _canvas.SceneObject);
        var popupGroup = popup.Add<CanvasGroup>();
        var behaviour = popup.Add<PopUpBehaviour>();
        behaviour.fadegroup = popupGroup;
        var fading = _game.CreateUIObject("Flash", _canvas.SceneObject);
        var flashImage = fading.Add<Image>();
        fading.Add<FadeOutDestroy>().fadeTime = 0.1f;

        _game.Time.TimeScale = 0f;
        p.Hide();
        Extensions.FadeOut(other, 0.2f);
        behaviour.ShowPopup(true, 0.2f);
        _host.Step(15);

        Assert.False(p.IsShowing);
        Assert.Equal(1, p.GetComponent<CountingPanel>()!.HideCompletes);
        Assert.Equal(1f, other.Alpha);
        // The popup's fade has begun, which put its alpha to 0, but it makes no progress while the
        // clock stands.
        Assert.Equal(0f, popupGroup.Alpha);
        Assert.True(behaviour.IsFading);
        Assert.True(flashImage.IsAlive);
        Assert.Equal(1f, flashImage.Color.A);

        _game.Time.TimeScale = 1f;
        _host.Step(15);
        Assert.Equal(0f, other.Alpha);
        Assert.Equal(1f, popupGroup.Alpha);
        Assert.False(behaviour.IsFading);
        Assert.False(flashImage.IsAlive);
        // The fade was started without a carrier; no helper object of this name may remain once it
        // has ended.
        Assert.Null(_game.FindObject("canvasgroupFader:Other"));
    }

    [Fact]
    public void A_modal_popup_has_its_catching_layer_behind_all_its_content_over_the_whole_screen()
    {
        // The button fills the 200 by 200 corner at the bottom left, and sibling index 0 puts it
        // beneath the popup, which is added later.
        var behind = _game.CreateUIObject("BehindButton", _canvas.SceneObject);
        behind.AnchorMin = behind.AnchorMax = Vector2.Zero;
        behind.Pivot = Vector2.Zero;
        behind.SizeDelta = new Vector2(200, 200);
        behind.SceneObject.SetSiblingIndex(0);
        var clicks = 0;
        behind.Add<Image>();
        behind.Add<Button>().OnClick.AddListener(() => clicks++);

        var p = panel<CountingPanel>("Popup", modal: true);
        _host.Step();

        // Children are drawn in order, so the catching layer must come first: after the content it
        // would cover it and take its clicks.
        var layer = p.SceneObject.Children[0];
        Assert.Equal(TarselPopup.BACKGROUND_LAYER_NAME, layer.Name);
        Assert.Equal("Content", p.SceneObject.Children[1].Name);
        // Screen y grows downwards, so this point lies 20 px from the left and bottom edges, on
        // the button and outside the popup's own rectangle. Only a layer larger than the popup can
        // be hit there.
        Assert.True(_game.UI.Raycast(new Vector2(20, _game.Renderer.Height - 20), out var hit));
        Assert.Equal(layer, hit.SceneObject);

        // A click on the button behind goes nowhere.
        _game.Input.SetPointerPosition(new Vector2(20, _game.Renderer.Height - 20));
        // Press and release each get a frame of their own, so that the input system sees both
        // changes.
        _game.Input.SetPointerButton(Korvo.Engine.Input.PointerButton.Primary, true);
        _host.Step();
        _game.Input.SetPointerButton(Korvo.Engine.Input.PointerButton.Primary, false);
        _host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_dialog_without_cancel_text_hides_its_cancel_button_and_leaves_it_unwired()
    {
        var dialog = panel<TarselConfirmationDialog>("Dialog");
        var ok = _game.CreateUIObject("Ok", dialog.SceneObject);
        ok.Add<Image>();
        dialog.OkButton = ok.Add<Button>();
        // The dialog is never handed this label; it has to find it beneath OkButton to write the
        // text on it.
        var okLabel = ok.CreateChild("Label").Add<Label>();
        var cancel = _game.CreateUIObject("Cancel", dialog.SceneObject);
        dialog.CancelButton = cancel.Add<Button>();
        dialog.Title = _game.CreateUIObject("Title", dialog.SceneObject).Add<Label>();
        var oked = 0;

        dialog.Initialize("Reset?", "All favourites go.", "Reset", () => oked++);

        Assert.False(cancel.SceneObject.ActiveSelf);
        Assert.Equal(0, dialog.CancelButton.OnClick.ListenerCount);
        Assert.Equal("Reset", okLabel.Text);
        Assert.Equal("Reset?", dialog.Title.Text);

        dialog.OkButton.Click();
        // Twelve frames are 0.24 s, enough for the 0.2 s fade that closes the dialog after the
        // click.
        _host.Step(12);
        Assert.Equal(1, oked);
        Assert.False(dialog.IsShowing);
    }

    [Fact]
    public void Showing_the_quit_panel_twice_notes_its_opening_once_and_quit_asks_the_app_to_quit()
    {
        // The panel starts inactive and gets its button before the first Show, so the button is
        // there when the panel wires it.
        var quit = panel<QuitPanel>("QuitPanel", modal: true, active: false);
        var quitButton = _game.CreateUIObject("QuitButton", quit.SceneObject).Add<Button>();
        quit.quitButton = quitButton;

        quit.Show();
        quit.Show();
        _host.Step(3);

        // The whole list is compared, so a breadcrumb from anywhere else would fail the test as
        // well.
        Assert.Equal(["Opening Quit Panel"], CrashBreadcrumbs.Lines);
        quitButton.Click();
        Assert.True(_game.QuitRequested);
    }

    [Fact]
    public void Show_popup_while_its_fade_runs_has_no_effect()
    {
        var popup = _game.CreateUIObject("Offer", _canvas.SceneObject);
        var behaviour = popup.Add<PopUpBehaviour>();
        behaviour.fadegroup = popup.Add<CanvasGroup>();
        behaviour.ShowPopup(true, 0.2f);
        _host.Step(2);
        // This call comes 0.04 s into the fade. The 12 frames after it would be enough for a
        // complete fade-out, so the full alpha at the end shows that the request was neither
        // obeyed nor queued.
        behaviour.ShowPopup(false, 0.2f);
        _host.Step(12);

        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(1f, behaviour.fadegroup.Alpha);
    }

    [Fact]
    public void A_fade_on_an_inactive_carrier_is_refused_with_an_error_and_keeps_its_start_alpha()
    {
        var group = _game.CreateUIObject("Tap", _canvas.SceneObject).Add<CanvasGroup>();
        var carrierObject = _game.CreateObject("Carrier");
        var carrier = carrierObject.AddComponent<Extensions.FadeCarrier>();
        // The carrier is switched off after its component is added, so it exists but cannot run
        // the fade.
        carrierObject.SetActive(false);

        Extensions.FadeIn(group, 0.2f, carrier);
        // Twenty frames are twice the length of the fade, so an alpha still at 0 means that it
        // never ran and not that it is late.
        _host.Step(20);

        Assert.Equal(0f, group.Alpha);
        Assert.Contains(_log.Messages(LogSeverity.Error), m => m.Contains("not active in the hierarchy") && m.StartsWith("[Tap]"));
        Extensions.FadeIn(null, 0.2f); // a missing group is ignored
    }
}
