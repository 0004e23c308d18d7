/*
 * Tests the carousel, the cycling toggle button and the expandable text on a bare canvas of 1920
 * by 1080, without the main scene. Helpers build the widgets, and pointer input is fed in frame by
 * frame through the host, so the speed of a drag follows from its distance and its number of
 * frames. The widgets take their starting state in the first steps after they are built, which is
 * why a step comes before the first check or click.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.UI;

namespace Korvo.Tests.UI;

public sealed class SmallWidgetTests : AppTestBase
{
    private readonly Game _game = new(new HeadlessRenderer(1920, 1080));
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;

    public SmallWidgetTests()
    {
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", "", ""));
        _host = new HeadlessHost(_game);
        _canvas = _game.CreateCanvas("Canvas");
    }

    /// <summary>A 600-wide carousel in the middle of the screen with five 600-wide pages side by side.</summary>
    private TarselScrollRect carousel(bool asSequence, bool shuffle = false, int seed = 3)
    {
        var view = _canvas.RectTransform.CreateChild("Carousel");
        view.AnchorMin = view.AnchorMax = view.Pivot = new Vector2(0.5f);
        view.SizeDelta = new Vector2(600, 300);
        view.Add<Image>();
        view.Add<RectMask>();
        // The seeded generator makes a shuffle repeatable. Inertia is off so that after a release
        // only the carousel's own snapping moves the content.
        var scroll = new TarselScrollRect(new Random(seed)) { asSequence = asSequence, shuffleContent = shuffle, Inertia = false };
        view.SceneObject.AddComponent(scroll);
        var content = view.CreateChild("Content");
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(3000, 300);
        for (var i = 0; i < 5; i++)
        {
            var page = content.CreateChild("Page" + i);
            page.AnchorMin = page.AnchorMax = page.Pivot = new Vector2(0f, 0.5f);
            // Five pages of 600 fill the 3000 wide content, which leaves 2400 to scroll in the 600
            // wide view. Page i therefore rests at a normalized position of i / 4.
            page.AnchoredPosition = new Vector2(i * 600, 0);
            page.SizeDelta = new Vector2(600, 300);
            page.Add<Image>();
        }
        scroll.Content = content;
        _host.Step(2);
        return scroll;
    }

    /// <summary>
    /// Presses at the screen's centre, inside the carousel, moves by dx in equal parts and releases
    /// on a separate frame. With dx -250 and 4 frames the offsets are -62.5, -125, -187.5 and -250.
    /// A negative dx pulls the next page into view.
    /// </summary>
    private void drag(float dx, int frames)
    {
        var input = _game.Input;
        var at = new Vector2(960, 540);
        input.SetPointerPosition(at);
        input.SetPointerButton(PointerButton.Primary, true);
        _host.Step();
        for (var i = 1; i <= frames; i++)
        {
            input.SetPointerPosition(at + new Vector2(dx * i / frames, 0));
            _host.Step();
        }
        input.SetPointerButton(PointerButton.Primary, false);
        _host.Step();
    }

    [Fact]
    public void A_shuffled_carousel_keeps_its_items_in_left_to_right_order()
    {
        var scroll = carousel(asSequence: false, shuffle: true);
        var names = scroll.ContentTransforms.Select(t => t.SceneObject.Name).ToList();
        var xs = scroll.ContentTransforms.Select(t => t.LocalPosition.X).ToList();

        // The list must follow the positions after the shuffle, since an index into it stands for
        // a place from left to right.
        Assert.Equal(xs.OrderBy(x => x), xs);
        // This relies on the fixed seed: a random order could by chance be the original one.
        Assert.NotEqual(["Page0", "Page1", "Page2", "Page3", "Page4"], names);
        Assert.Equal(5, names.Distinct().Count());
    }

    [Fact]
    public void In_sequence_mode_a_short_slow_drag_snaps_back_to_the_same_page_without_a_selection()
    {
        var scroll = carousel(asSequence: true);
        var selections = 0;
        scroll.onNewObjectSelected = _ => selections++;

        // 30 px to the left over a full second: neither a flick nor past the distance threshold.
        drag(-30, 60);
        _host.Step(60);

        Assert.Equal(0, scroll.DeterminedIndex);
        Assert.Equal(0, selections);
        Assert.Equal(0f, scroll.NormalizedPosition.X, 3);
    }

    [Fact]
    public void Flicks_page_one_at_a_time_and_never_past_the_last_page()
    {
        var scroll = carousel(asSequence: true);
        var selections = 0;
        scroll.onNewObjectSelected = _ => selections++;

        // Seven flicks are three more than the four that lead from the first page to the last. The
        // extra ones must change neither the index nor the number of selections.
        for (var i = 0; i < 7; i++)
        {
            drag(-250, 4);
            // Each flick gets 90 frames to settle, so that the next drag starts from a page at
            // rest.
            _host.Step(90);
        }

        Assert.Equal(4, scroll.DeterminedIndex);
        Assert.Equal(4, selections);
        Assert.Equal(1f, scroll.NormalizedPosition.X, 2);

        scroll.GoToIndex(1);
        _host.Step(120);
        // Page 1 of 0 to 4 lies at 600 / 2400 = 0.25.
        Assert.Equal(0.25f, scroll.NormalizedPosition.X, 2);
    }

    private Toggle toggle(string name)
    {
        var rt = _canvas.RectTransform.CreateChild(name);
        rt.Add<Image>();
        return rt.Add<Toggle>();
    }

    [Fact]
    public void The_toggle_button_starts_on_its_first_toggle_and_each_click_moves_one_on_wrapping_around()
    {
        var toggles = new List<Toggle> { toggle("A"), toggle("B"), toggle("C") };
        // The second toggle is switched on beforehand to show that the button sets its own
        // starting state and does not take over the one it finds.
        toggles[1].IsOn = true;
        var rt = _canvas.RectTransform.CreateChild("Cycle");
        rt.Add<Image>();
        var button = new TarselToggleButton { toggleObjects = toggles };
        rt.SceneObject.AddComponent(button);
        _host.Step();
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        button.Click();
        button.Click();
        // Two clicks go from A over B to C, and a third wraps around to A. Exactly one toggle is
        // on after each check.
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        button.Click();
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_toggle_button_without_toggles_does_nothing()
    {
        var rt = _canvas.RectTransform.CreateChild("Empty");
        rt.Add<Image>();
        var button = rt.Add<TarselToggleButton>();
        _host.Step();
        button.Click();
        // The list is empty and not null without any setup, and neither the first frame nor the
        // click may throw on it.
        Assert.Empty(button.toggleObjects);
    }

    [Fact]
    public void An_expandable_text_starts_collapsed_and_each_tap_switches_it()
    {
        var rt = _canvas.RectTransform.CreateChild("About");
        rt.SizeDelta = new Vector2(800, 200);
        var label = rt.Add<Label>();
        var text = rt.Add<ExpandableText>();
        text.textMesh = label;
        text._alwaysVisibleText = "Korvo teaches striking.";
        // The expanded part brings its own leading space, because the two texts are joined without
        // a separator.
        text._expandedText = " Every move is shown in 3D.";
        _host.Step();
        Assert.Equal("Korvo teaches striking. <style=\"Link\">...more</style>", label.Text);

        // The point is the centre of the screen, where the 800 by 200 text lies. The release needs
        // its own frame for the tap to count.
        void tap()
        {
            _game.Input.SetPointerPosition(new Vector2(960, 540));
            _game.Input.SetPointerButton(PointerButton.Primary, true);
            _host.Step();
            _game.Input.SetPointerButton(PointerButton.Primary, false);
            _host.Step();
        }

        tap();
        Assert.Equal("Korvo teaches striking. Every move is shown in 3D.", label.Text);
        tap();
        Assert.Equal("Korvo teaches striking. <style=\"Link\">...more</style>", label.Text);
    }
}
