/*
 * Checks that toggles in a group exclude each other, and what differs when the group may have none
 * on. The fixture lays three toggles in a row and records each change as index and state in a
 * shared list. Tests click or assign, then compare the states with that list, clearing it first
 * when earlier steps have already added to it.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class ToggleGroupTests
{
    private sealed class Fixture
    {
        public readonly UIRig Rig = new();
        public readonly ToggleGroup Group;
        public readonly Toggle[] Toggles = new Toggle[3];
        public readonly List<string> Changes = new();

        public Fixture(bool allowSwitchOff)
        {
            var list = Rig.Box("list", Vector2.Zero, new Vector2(600f, 200f));
            Group = list.Add<ToggleGroup>();
            Group.AllowSwitchOff = allowSwitchOff;
            for (var i = 0; i < Toggles.Length; i++)
            {
                var image = Rig.Panel($"toggle{i}", new Vector2(-200f + i * 200f, 0f), new Vector2(150f, 150f), list);
                var toggle = image.RectTransform.Add<Toggle>();
                toggle.Group = Group;
                // A for loop has one variable for all its rounds, so without this copy each
                // listener would report the final index, 3.
                var name = i;
                toggle.OnValueChanged.AddListener(on => Changes.Add($"{name}:{(on ? "on" : "off")}"));
                Toggles[i] = toggle;
            }
            Rig.Step();
        }

        public void Click(int i) => Rig.Click(UIRig.CentreOf(Toggles[i].RectTransform));

        public bool[] States => Array.ConvertAll(Toggles, t => t.IsOn);
    }

    [Fact]
    public void A_group_that_must_keep_one_on_starts_with_the_first_on_and_switches_the_others_off()
    {
        var f = new Fixture(allowSwitchOff: false);
        Assert.Equal([true, false, false], f.States);
        // Drops whatever the start-up selection recorded, leaving just the effects of the click.
        f.Changes.Clear();

        f.Click(2);
        Assert.Equal([false, false, true], f.States);
        // The toggle being replaced reports off before the new one reports on.
        Assert.Equal(["0:off", "2:on"], f.Changes);

        // Clicking the toggle that is on leaves it on, and nobody hears of it.
        f.Changes.Clear();
        f.Click(2);
        Assert.Equal([false, false, true], f.States);
        Assert.Empty(f.Changes);
        // Assignment is held to the same rule as a click: the last toggle on cannot be switched
        // off.
        f.Toggles[2].IsOn = false;
        Assert.True(f.Toggles[2].IsOn);
    }

    [Fact]
    public void A_group_that_allows_switching_off_starts_empty_and_lets_the_last_toggle_go()
    {
        var f = new Fixture(allowSwitchOff: true);
        Assert.Equal([false, false, false], f.States);

        f.Click(1);
        f.Click(0);
        f.Click(0);

        Assert.Equal([false, false, false], f.States);
        // Clicking 0 switches 1 off before 0 comes on; the second click on 0 then leaves none on.
        Assert.Equal(["1:on", "1:off", "0:on", "0:off"], f.Changes);
    }

    [Fact]
    public void Setting_without_notifying_switches_the_others_off_silently()
    {
        var f = new Fixture(allowSwitchOff: true);
        f.Toggles[0].IsOn = true;
        f.Changes.Clear();

        f.Toggles[1].SetIsOnWithoutNotify(true);

        Assert.Equal([false, true, false], f.States);
        // Silence covers the neighbour too: toggle 0 goes off without an event.
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void Inactive_toggles_leave_the_group_and_non_interactable_ones_ignore_clicks()
    {
        var f = new Fixture(allowSwitchOff: true);
        f.Toggles[2].SceneObject.SetActive(false);
        // The inactive toggle is no longer counted, so it and toggle 0 can both be on below.
        Assert.Equal(2, f.Group.Toggles.Count);
        f.Toggles[2].IsOn = true;
        f.Toggles[0].IsOn = true;
        Assert.True(f.Toggles[2].IsOn);

        f.Toggles[1].Interactable = false;
        f.Click(1);
        Assert.False(f.Toggles[1].IsOn);

        f.Toggles[2].SceneObject.SetActive(true);
        // Coming back on while another is on: the one that arrives wins, as when switched on.
        Assert.Equal([false, false, true], f.States);
    }

    [Fact]
    public void The_check_mark_shows_only_while_on()
    {
        var f = new Fixture(allowSwitchOff: true);
        var mark = f.Rig.Panel("mark", Vector2.Zero, new Vector2(50f, 50f), f.Toggles[0].RectTransform);
        f.Toggles[0].Graphic = mark;
        // Toggle 0 is off, so assigning the graphic hides it at once, with no frame run in
        // between.
        Assert.Equal(0f, mark.TintColor.A);

        f.Click(0);
        // Gives the mark 0.2 seconds to become fully opaque.
        f.Rig.Host.StepSeconds(0.2);

        Assert.Equal(1f, mark.TintColor.A);
    }
}
