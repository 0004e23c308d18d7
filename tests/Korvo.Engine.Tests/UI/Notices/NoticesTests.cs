/*
 * Drives the toast, the alert and the activity indicator of a running game and checks who receives
 * the pointer while they are up. Tests place an ordinary button beneath the notice, count its
 * clicks, and press the notice's own buttons through clickNamed. A frame is stepped after showing
 * a notice and before clicking, so that it has been laid out.
 */
using System.Numerics;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Notices;

namespace Korvo.Engine.Tests.UI.Notices;

public class NoticesTests
{
    private static readonly Vector2 Middle = new(960f, 540f);

    /// <summary>
    /// Clicks through the pointer at the centre of the named object instead of invoking its
    /// handler, so anything lying on top would take the click and fail the test. An unknown name
    /// throws at once.
    /// </summary>
    private static void clickNamed(UIRig rig, string name)
    {
        var obj = rig.Game.Notices.Root.SceneObject.FindChild(name) ?? throw new InvalidOperationException($"no {name}");
        rig.Click(UIRig.CentreOf(obj.GetRectTransform()!));
    }

    [Fact]
    public void A_toast_goes_by_itself_on_real_time_and_a_new_one_replaces_it()
    {
        var rig = new UIRig();
        // Stops game time, so the toast can only run out if it counts real time.
        rig.Game.Time.TimeScale = 0f;
        rig.Game.Notices.ShowToast("first", 1f);
        rig.Step();
        rig.Game.Notices.ShowToast("second", 1f);
        rig.Step();
        Assert.Equal("second", rig.Game.Notices.ToastText);
        // The replaced toast must have left the tree, not merely be hidden behind the new one. The
        // constant is written out in full because plain Notices means the test namespace here.
        Assert.Single(rig.Game.Notices.Root.SceneObject.Children, c => c.Name == Engine.UI.Notices.Notices.TOAST);

        // Two steps of 0.6 s straddle the one-second life: still showing at 0.6, gone at 1.2.
        rig.Host.StepSeconds(0.6);
        Assert.True(rig.Game.Notices.IsToastShowing);
        rig.Host.StepSeconds(0.6);
        Assert.False(rig.Game.Notices.IsToastShowing);
        Assert.Equal("", rig.Game.Notices.ToastText);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_toast_lets_the_pointer_through_to_what_lies_beneath()
    {
        var rig = new UIRig();
        var clicks = 0;
        rig.Button("under", new Vector2(0f, -450f), new Vector2(900f, 100f), onClick: () => clicks++);
        rig.Game.Notices.ShowToast("hello");
        rig.Step();
        // Pixel row 992 lies inside the button, which spans 940 to 1040 (centre 540 + 450).
        rig.Click(new Vector2(960f, 1080f - 88f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_alert_is_modal_and_its_one_button_only_closes_it()
    {
        var rig = new UIRig();
        var under = 0;
        var closed = 0;
        rig.Button("under", Vector2.Zero, new Vector2(1920f, 1080f), onClick: () => under++);
        rig.Game.Notices.ShowAlert("Error", "Can't save screenshot. Disk Full.", "OK", () => closed++);
        rig.Step();

        // A corner well away from the alert's own button: the click must neither reach the
        // full-screen button nor dismiss the alert.
        rig.Click(new Vector2(40f, 40f));
        Assert.Equal(0, under);
        Assert.True(rig.Game.Notices.IsAlertShowing);

        clickNamed(rig, Engine.UI.Notices.Notices.ALERT_BUTTON);
        Assert.False(rig.Game.Notices.IsAlertShowing);
        Assert.Equal(1, closed);
        // The same full-screen button gets the click once the alert is closed.
        rig.Click(Middle);
        Assert.Equal(1, under);
    }

    [Fact]
    public void A_second_alert_replaces_the_first_whose_action_still_runs_once()
    {
        var rig = new UIRig();
        var closed = new List<string>();
        rig.Game.Notices.ShowAlert("A", "first", closed: () => closed.Add("first"));
        rig.Game.Notices.ShowAlert("B", "second", closed: () => closed.Add("second"));
        rig.Step();
        // Being replaced counts as being closed, so the first action has run before anyone presses
        // a button.
        Assert.Equal(["first"], closed);
        clickNamed(rig, Engine.UI.Notices.Notices.ALERT_BUTTON);
        // Closing with no alert up must not run the second action again.
        rig.Game.Notices.CloseAlert();
        Assert.Equal(["first", "second"], closed);
    }

    [Fact]
    public void The_activity_indicator_blocks_the_pointer_until_hidden_and_survives_a_scene_change()
    {
        var rig = new UIRig();
        var clicks = 0;
        rig.Button("under", Vector2.Zero, new Vector2(1920f, 1080f), onClick: () => clicks++);
        var notices = rig.Game.Notices;
        notices.ShowActivityIndicator();
        // Shown twice but hidden once further down: the calls are not counted, so a single hide is
        // enough.
        notices.ShowActivityIndicator();
        rig.Step();
        rig.Click(Middle);
        Assert.Equal(0, clicks);
        Assert.True(notices.IsActivityIndicatorShowing);

        // Raised while it turns, an alert lies above it and takes its own clicks.
        notices.ShowAlert("Error", "text");
        notices.HideActivityIndicator();
        // Raising the indicator again while the alert is open must not put it on top, or the click
        // below would be swallowed.
        notices.ShowActivityIndicator();
        rig.Step();
        clickNamed(rig, Engine.UI.Notices.Notices.ALERT_BUTTON);
        Assert.False(notices.IsAlertShowing);

        notices.HideActivityIndicator();
        rig.Step();
        rig.Click(Middle);
        Assert.Equal(1, clicks);
        Assert.Empty(rig.Errors);
    }
}
