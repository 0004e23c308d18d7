/*
 * Checks how a whole-number slider from 0 to 30 turns pointer movement and direct assignment into
 * values, events and anchor positions. The fixture builds the slider on a UIRig and writes its
 * three events into one list, so a test can compare their order as well as their content. Pointer
 * positions come from At, which maps a share of the track to a pixel.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class SliderTests
{
    // A slider 400 units wide at the centre of the screen: its area runs from x = 760 to 1160.
    private sealed class Fixture
    {
        public readonly UIRig Rig = new();
        public readonly Slider Slider;
        public readonly RectTransform Handle;
        public readonly RectTransform Fill;
        public readonly List<string> Events = new();

        public Fixture()
        {
            var background = Rig.Panel("slider", Vector2.Zero, new Vector2(400f, 40f));
            var area = background.RectTransform.CreateChild("area");
            area.Stretch();
            Fill = Rig.Panel("fill", Vector2.Zero, Vector2.Zero, area).RectTransform;
            Handle = Rig.Panel("handle", Vector2.Zero, new Vector2(40f, 0f), area).RectTransform;
            Slider = background.RectTransform.Add<Slider>();
            Slider.FillRect = Fill;
            Slider.HandleRect = Handle;
            Slider.MinValue = 0f;
            Slider.MaxValue = 30f;
            Slider.WholeNumbers = true;
            Slider.DragBegan.AddListener(_ => Events.Add("began"));
            Slider.OnValueChanged.AddListener(v => Events.Add($"value {v}"));
            Slider.DragEnded.AddListener(() => Events.Add("ended"));
            // The pointer needs a laid-out slider to hit, so one frame runs before any test acts.
            Rig.Step();
        }

        /// <summary>
        /// Shares outside 0..1 are allowed: 1.2 gives x = 1240, 80 pixels beyond the right end.
        /// </summary>
        public Vector2 At(float share) => new(760f + 400f * share, 540f);
    }

    [Fact]
    public void Dragging_reports_began_then_each_value_then_ended()
    {
        var f = new Fixture();

        f.Rig.Press(f.At(0.5f));
        f.Rig.DragTo(f.At(0.7f), frames: 2);
        f.Rig.DragTo(f.At(1.2f), frames: 1);
        f.Rig.Release();

        // The press at half gives 15. The two drag frames pass 0.6 and 0.7, giving 18 and 21, and
        // the overshoot to 1.2 would be 36 but stops at 30.
        Assert.Equal(["began", "value 15", "value 18", "value 21", "value 30", "ended"], f.Events);
        Assert.Equal(30f, f.Slider.Value);
        Assert.Equal(1f, f.Slider.NormalizedValue);
        Assert.Equal(new Vector2(1f, 1f), f.Fill.AnchorMax);
        Assert.Equal(1f, f.Handle.AnchorMin.X);
    }

    [Fact]
    public void A_press_on_the_handle_keeps_the_grip_instead_of_jumping()
    {
        var f = new Fixture();
        f.Slider.Value = 15f;
        // The handle has to be drawn at its new place before the press, or the pointer would miss
        // it.
        f.Rig.Step();
        f.Events.Clear();

        // 10 units right of the handle's centre; moving 40 units moves the value by 40 / 400 × 30 = 3.
        f.Rig.Press(f.At(0.5f) + new Vector2(10f, 0f));
        Assert.Equal(15f, f.Slider.Value);
        f.Rig.DragTo(f.At(0.5f) + new Vector2(50f, 0f), frames: 1);
        f.Rig.Release();

        Assert.Equal(["began", "value 18", "ended"], f.Events);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var f = new Fixture();
        f.Slider.Interactable = false;

        f.Rig.Press(f.At(0.8f));
        f.Rig.DragTo(f.At(0.9f));
        f.Rig.Release();

        Assert.Empty(f.Events);
        Assert.Equal(0f, f.Slider.Value);
    }

    /// <summary>
    /// A half rounds up here: 12.5 becomes 13, where rounding to the nearest even number would give
    /// 12.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(12.4f, 12f)]
    [InlineData(12.5f, 13f)]
    [InlineData(12.6f, 13f)]
    [InlineData(99f, 30f)]
    public void Values_are_clamped_to_the_range_and_rounded_to_whole_numbers(float set, float expected)
    {
        var f = new Fixture();
        f.Slider.Value = set;
        Assert.Equal(expected, f.Slider.Value);
        Assert.Equal(expected / 30f, f.Slider.NormalizedValue, 0.0001f);
    }

    [Fact]
    public void Setting_the_value_without_notifying_moves_the_handle_silently()
    {
        var f = new Fixture();
        f.Slider.SetValueWithoutNotify(6f);

        Assert.Empty(f.Events);
        // 6 of 30 is 0.2. No frame runs in between, so the anchors must follow the setter at once.
        Assert.Equal(0.2f, f.Handle.AnchorMin.X, 0.0001f);
        Assert.Equal(0.2f, f.Fill.AnchorMax.X, 0.0001f);
    }
}
