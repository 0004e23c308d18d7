/*
 * Checks that a key or button pressed and released between two frames is still noticed. The input
 * takes levels rather than events, so it has to remember the short press and spread it out: down
 * in the next frame, up in the one after. The tests look at this in the input itself, then in a
 * button and a toggle, and make sure that a key merely held is not reported as pressed again.
 */
using System.Numerics;
using Korvo.Engine.Input;
using Korvo.Engine.Tests.UI;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.Input;

/// <summary>A press that is let go before the next frame starts (a touchpad tap, many mice) counts as a press.</summary>
public class ShortPressTests
{
    /// <summary>
    /// The centre of a 1920 by 1080 screen. UI positions are offsets from it, so the button at -300
    /// is tapped at x 660.
    /// </summary>
    private static readonly Vector2 Middle = new(960f, 540f);

    private static void tapWithinOneFrame(UIRig rig, Vector2 at)
    {
        // Both levels are set before the single Step, so the frame never sees the button down by
        // sampling its current level.
        rig.Game.Input.SetPointerPosition(at);
        rig.Game.Input.SetPointerButton(PointerButton.Primary, true);
        rig.Game.Input.SetPointerButton(PointerButton.Primary, false);
        rig.Host.Step();
    }

    [Fact]
    public void Both_edges_of_a_press_within_one_frame_are_seen_in_two_frames()
    {
        var game = new Game();
        var host = new Hosting.HeadlessHost(game);
        var input = game.Input;

        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        input.SetPointerButton(PointerButton.Primary, true);
        input.SetPointerButton(PointerButton.Primary, false);
        // The first frame shows just the press, although the key and the button are already up
        // again.
        host.Step();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetPointerButtonDown(PointerButton.Primary));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        host.Step();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.True(input.GetPointerButtonUp(PointerButton.Primary));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        // By the third frame nothing is left over; a release that got lost would leave the key or
        // the touch stuck here.
        host.Step();
        Assert.False(input.GetKey(Key.Space) || input.GetPointerButton(PointerButton.Primary));
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_held_key_is_not_pressed_again_by_levels_set_again()
    {
        var game = new Game();
        var host = new Hosting.HeadlessHost(game);
        game.Input.SetKey(Key.A, true);
        host.Step();
        // Hosts may report the same level repeatedly. Only a change from up to down is a press, so
        // the key stays held without a second GetKeyDown.
        game.Input.SetKey(Key.A, true);
        host.Step();

        Assert.True(game.Input.GetKey(Key.A));
        Assert.False(game.Input.GetKeyDown(Key.A));
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_a_button_and_switches_a_toggle()
    {
        var rig = new UIRig();
        var clicks = 0;
        rig.Button("button", new Vector2(-300f, 0f), new Vector2(200f, 100f), onClick: () => clicks++);
        var toggleBox = rig.Panel("toggle", new Vector2(300f, 0f), new Vector2(200f, 100f));
        var toggle = toggleBox.RectTransform.Add<Toggle>();
        toggle.TargetGraphic = toggleBox;

        tapWithinOneFrame(rig, Middle + new Vector2(-300f, 0f));
        // The tap's own step delivers the press, and this one delivers the release that completes
        // the click. It also has to run before the pointer moves on to the toggle.
        rig.Host.Step();
        tapWithinOneFrame(rig, Middle + new Vector2(300f, 0f));
        rig.Host.Step();

        Assert.Equal(1, clicks);
        Assert.True(toggle.IsOn);
        Assert.Empty(rig.Errors);
    }
}
