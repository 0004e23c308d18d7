using System.Drawing;
using Korvo.Engine.UI;
using Korvo.Training;

namespace Korvo.Tests.Training;

/// <summary>The workout's call to action at its largest, over the move view, against the controls that stay on the screen.</summary>
public sealed class WorkoutDisplayLayoutTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    public WorkoutDisplayLayoutTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    /// <summary>Where the text of a centred label is drawn, in window pixels, at the label's present scale.</summary>
    private static RectangleF textBox(Label label)
    {
        var rt = label.RectTransform;
        var screen = rt.ScreenRect;
        var perUnit = screen.Width / rt.Rect.Width;
        var (w, h) = (label.PreferredWidth * perUnit, label.PreferredHeight * perUnit);
        return new RectangleF(screen.X + (screen.Width - w) / 2f, screen.Y + (screen.Height - h) / 2f, w, h);
    }

    /// <summary>Where a label's laid-out lines are drawn, in window pixels, at the label's present scale.</summary>
    private static RectangleF drawnBox(Label label)
    {
        var rt = label.RectTransform;
        var screen = rt.ScreenRect;
        var (sx, sy) = (screen.Width / rt.Rect.Width, screen.Height / rt.Rect.Height);
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var run in label.Layout.GlyphRuns)
        {
            left = Math.Min(left, run.X);
            right = Math.Max(right, run.X + run.Width);
            top = Math.Min(top, run.Top);
            bottom = Math.Max(bottom, run.Top + run.Size);
        }
        return new RectangleF(screen.X + left * sx, screen.Y + top * sy, (right - left) * sx, (bottom - top) * sy);
    }

    private RectangleF rectOf(string name) => _s.App.Find(name).GetRectTransform()!.ScreenRect;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1900, 700)]
    [InlineData(1024, 768)]
    public void Get_ready_at_its_largest_stands_over_the_figure_clear_of_the_timer_and_the_view_buttons(int width, int height)
    {
        _s.App.Renderer.Resize(width, height);
        _s.App.Step(2);
        // The timer open beside the workout, as a user who times rounds of their own has it.
        _s.App.Click("TimerToggle");
        _s.App.Wait(0.3);
        _s.Add("one", "jab:30");
        _s.Open("one");
        var t0 = _s.Start();
        var cta = _s.App.Find("WorkoutCTA").GetComponent<Label>()!;
        // Fully in, still at the size it comes in with, with the first count beneath it.
        _s.RunTo(t0, 2.1);
        Assert.Equal(WorkoutRoutine.GET_READY_CTA, cta.Text);
        Assert.Equal(1f, cta.Color.A, 0.01f);

        var box = textBox(cta);
        // Centred over the figure, beside the side panel, in a wide window as in any other.
        var edge = _s.App.Game.FindObjectOfType<Korvo.Scenes.MenuViewEdge>()!.Edge;
        Assert.Equal((edge + 1f) / 2f * width, box.X + box.Width / 2f, 2f);
        foreach (var name in new[] { "TimerToggle", "TimerDisplay", "FullScreenToggle", "SideBySideToggle", "WorkoutCounter" })
        {
            var other = name == "WorkoutCounter" ? textBox(_s.App.Find(name).GetComponent<Label>()!) : rectOf(name);
            Assert.False(box.IntersectsWith(other), $"'Get Ready!' at {box} covers {name} at {other}");
        }
    }

    [Fact]
    public void The_full_screen_toggle_is_away_while_a_workout_runs_and_back_afterwards()
    {
        var maximize = _s.App.Game.FindObjectOfType<Korvo.Viewer.MaximizeToggle>()!;
        _s.Add("one", "jab:30");
        _s.Open("one");
        var t0 = _s.Start();
        _s.RunTo(t0, 8);

        // A click where it was, and the F key, leave the view beside the workout's own screen.
        _s.App.Click("FullScreenToggle");
        _s.App.PressKey(Engine.Input.Key.F);
        _s.App.Wait(0.5);
        Assert.False(maximize.FullScreen || maximize.IsAnimating);
        Assert.Equal(0f, _s.App.Find("FullScreenToggle").GetComponent<CanvasGroup>()!.Alpha);

        _s.App.Click("WorkoutPauseButton");
        _s.App.Wait(0.3);
        _s.App.Click("WorkoutStopButton");
        _s.App.Wait(0.5);
        _s.App.Click("FullScreenToggle");
        _s.App.Wait(0.5);
        Assert.True(maximize.FullScreen);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1900, 700)]
    [InlineData(1024, 768)]
    public void The_longest_call_of_the_combo_caller_leaves_the_timer_and_the_view_buttons_clear(int width, int height)
    {
        _s.App.Renderer.Resize(width, height);
        _s.App.Step(2);
        _s.App.Click("TimerToggle");
        _s.App.Wait(0.3);
        string[] callable = [.. Korvo.Training.Combo.ComboLibrary.BoxingCategories, .. Korvo.Training.Combo.ComboLibrary.KickboxingCategories,
            Korvo.Training.Combo.ComboLibrary.DEFENCE_CATEGORY];
        var longest = _s.App.App.Catalogue.Categories.Where(c => callable.Contains(c.name)).SelectMany(c => c.moves)
            .Select(m => m.buttonName).MaxBy(n => n.Length)!;
        var display = _s.App.Game.FindObjectOfType<Korvo.Training.Combo.ComboDisplay>(includeInactive: true)!;

        display.ShowCall(longest);
        _s.App.Step();

        var box = drawnBox(display._callLabel!);
        foreach (var name in new[] { "TimerToggle", "TimerDisplay", "FullScreenToggle", "SideBySideToggle" })
            Assert.False(box.IntersectsWith(rectOf(name)), $"'{longest}' at {box} covers {name} at {rectOf(name)}");
    }
}
