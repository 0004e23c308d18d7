/*
 * Drives buttons through simulated pointer input on a headless rig and checks click counts,
 * selection states and the tint of the target graphic. A test builds its own UIRig, adds buttons
 * around the screen's centre, moves, presses or releases the pointer, then steps frames so that
 * fades can run out. Listeners bump a captured local counter, which makes a missing or doubled
 * click visible. PointerProbe, at the end, records pointer events in the order they arrive.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Centre of the 1920 × 1080 screen, where a box placed at Vector2.Zero is centred.
    /// </summary>
    private static readonly Vector2 Middle = new(960f, 540f);

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button()
    {
        var rig = new UIRig();
        var clicks = 0;
        // Spans x 860 to 1060 and y 490 to 590 in pixels, so (10, 10) used below is well outside
        // it.
        var button = rig.Button("button", Vector2.Zero, new Vector2(200f, 100f), onClick: () => clicks++);
        // The caption covers the point that is clicked, so the count also shows that a child label
        // does not keep the click from its button.
        var caption = rig.Box("caption", Vector2.Zero, new Vector2(180f, 80f), button.RectTransform).Add<Label>();
        caption.Text = "OK";

        rig.Click(Middle);
        Assert.Equal(1, clicks);

        // Pressed on the button, released outside it: no click.
        rig.Press(Middle);
        rig.MovePointer(new Vector2(10f, 10f));
        rig.Release();
        Assert.Equal(1, clicks);

        // Pressed outside, released on it: no click either.
        rig.Press(new Vector2(10f, 10f));
        rig.MovePointer(Middle);
        rig.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_when_clicked_and_looks_disabled()
    {
        var rig = new UIRig();
        var clicks = 0;
        var button = rig.Button("button", Vector2.Zero, new Vector2(200f, 100f), onClick: () => clicks++);
        button.Interactable = false;
        rig.Step();

        // Both ways to a click are tried, the pointer and a direct call to Click; neither may
        // reach the listener.
        rig.Click(Middle);
        button.Click();

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        // The state changes at once but the tint may fade, so time is stepped before the colour is
        // compared.
        rig.Host.StepSeconds(0.2);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void A_button_built_disabled_looks_disabled_in_its_first_frame_and_a_later_change_fades()
    {
        var rig = new UIRig();
        var button = rig.Button("button", Vector2.Zero, new Vector2(200f, 100f));
        button.Interactable = false;
        // Nobody saw it enabled: the first frame already shows it dimmed, not a fade from the normal look.
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.TintColor);
        rig.Step();
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.TintColor);

        button.Interactable = true;
        // Read before any frame has passed: the tint must not have jumped to its end value, which
        // tells a fade from an instant change.
        Assert.NotEqual(ColorBlock.Default.Normal, button.TargetGraphic!.TintColor);
        rig.Host.StepSeconds(0.2);
        Assert.Equal(ColorBlock.Default.Normal, button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void The_look_follows_hover_and_press_with_a_fade_in_real_time()
    {
        var rig = new UIRig();
        var button = rig.Button("button", Vector2.Zero, new Vector2(200f, 100f));
        var colors = button.Colors with { Pressed = new Color(0.5f, 0.5f, 0.5f), Highlighted = new Color(0.9f, 0.9f, 0.9f) };
        button.Colors = colors;
        // With game time standing still, a fade that ran on scaled time would never get to its
        // colour, and the comparisons below would fail.
        rig.Game.Time.TimeScale = 0f;

        rig.MovePointer(Middle);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        rig.Press(Middle);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        rig.Host.StepSeconds(0.15);
        Assert.Equal(colors.Pressed, button.TargetGraphic!.TintColor);

        // The pointer is still over the button after the release, so the look returns to
        // highlighted; it becomes normal when the pointer leaves.
        rig.Release();
        rig.Host.StepSeconds(0.15);
        Assert.Equal(colors.Highlighted, button.TargetGraphic.TintColor);
        rig.MovePointer(new Vector2(5f, 5f));
        rig.Host.StepSeconds(0.15);
        Assert.Equal(colors.Normal, button.TargetGraphic.TintColor);
    }

    [Fact]
    public void Every_component_of_the_pressed_object_hears_the_press()
    {
        var rig = new UIRig();
        var button = rig.Button("button", Vector2.Zero, new Vector2(200f, 100f));
        // Sits on the same scene object as the button, so both components handle the events of one
        // click.
        var probe = button.RectTransform.Add<PointerProbe>();

        rig.Click(Middle);

        Assert.Equal(["enter", "down", "up", "click"], probe.Events);
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_next_frame_goes_on()
    {
        var rig = new UIRig();
        var clicks = 0;
        rig.Button("button", Vector2.Zero, new Vector2(200f, 100f), onClick: () => throw new InvalidOperationException("boom"));
        // Centred 400 pixels to the right, at (1360, 540), clear of the first button, so the
        // second click reaches this one alone.
        rig.Button("other", new Vector2(400f, 0f), new Vector2(100f, 100f), onClick: () => clicks++);

        rig.Click(Middle);
        rig.Click(Middle + new Vector2(400f, 0f));

        // The exception must end up in the rig's error list rather than escape from Click, or the
        // test would stop before the second button is pressed.
        Assert.Contains(rig.Errors, e => e.Contains("boom"));
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Appends a word per event, so comparing the list checks order and number together. Leaving the
/// object is not recorded, since no exit handler is implemented.
/// </summary>
internal sealed class PointerProbe : Korvo.Engine.Scenes.Component, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = new();
    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");
    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
}
