/*
 * Tests the countdown timer through its buttons, in an application whose data folder outlives a
 * restart. TimerToggle shows or hides the timer and stops a countdown, with its label telling
 * which comes next; TimerDisplay starts, pauses and resumes. Helpers look objects up at each use,
 * because a restart puts a new driver and a new game into the shared field.
 */
using Korvo.Engine.Audio;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class TimerTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly: Restart returns a new driver, and Dispose must then end that one.
    /// </summary>
    private SceneDriver _app;
    public TimerTests() => _app = new SceneDriver(_data.Path);

    public void Dispose()
    {
        // The application goes before the folder that holds its data.
        _app.Dispose();
        _data.Dispose();
    }

    private TimerController Timer => _app.Game.FindObjectOfType<TimerController>()!;

    /// <summary>The timer events the analytics store recorded, with their length bucket.</summary>
    private List<string> elapsedReports()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        // The store may not exist yet, so the game is stepped until it does; after ten seconds of
        // real time the helper throws instead of hanging.
        while (_app.App.Analytics.Store is null)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("Analytics did not start.");
            _app.Step();
            Thread.Sleep(2);
        }
        return _app.App.Analytics.Store.Events().Where(e => e.Name == "timer_elapsed")
            .Select(e => string.Join(",", e.Parameters.Values)).ToList();
    }

    private string text => _app.Game.FindObject("TimerText")!.GetComponent<Label>()!.Text;
    private string toggle => _app.Game.FindObject("TimerToggle")!.GetComponentInChildren<Label>()!.Text;
    /// <summary>
    /// The search skips inactive objects, so a hidden control counts as not shown.
    /// </summary>
    private bool shown(string name) => _app.Game.FindObject(name) is not null;

    private void show()
    {
        _app.Click("TimerToggle");
        Assert.Equal("Hide", toggle);
    }

    [Theory]
    [InlineData(60, "TimerMinus", 1, 50)]
    [InlineData(60, "TimerMinus", 6, 10)]
    [InlineData(60, "TimerMinus", 7, 10)]
    [InlineData(60, "TimerPlus", 3, 90)]
    public void Plus_and_minus_change_the_length_by_ten_seconds_never_below_ten(int start, string button, int presses, int expected)
    {
        Assert.Equal(start, Timer.SetTime);
        show();
        // From 60, five presses of minus reach 10 and further ones change nothing, so six and
        // seven presses end alike.
        for (var i = 0; i < presses; i++) _app.Click(button);
        Assert.Equal(expected, Timer.SetTime);
        Assert.Equal($"{expected / 60}:{expected % 60:00}", text);
    }

    [Fact]
    public void A_started_length_is_kept_across_a_restart_but_plus_and_minus_alone_are_not()
    {
        show();
        _app.Click("TimerMinus");
        // Starting the countdown is what stores the length, here 60 - 10 = 50. The two presses of
        // plus after the stop reach 70 but are not stored, so the restart brings back 50.
        _app.Click("TimerDisplay");
        Assert.Equal("Stop", toggle);
        Assert.False(shown("TimerPlus"));
        _app.Click("TimerToggle");
        _app.Click("TimerPlus");
        _app.Click("TimerPlus");
        Assert.Equal(70, Timer.SetTime);

        _app = _app.Restart();
        Assert.Equal(50, Timer.SetTime);
        Assert.Equal("Timer", toggle);
        Assert.False(shown("TimerDisplay"));

        // A stored 15 s less ten is ten, not five.
        _app.App.Preferences.SetFloat(TimerController.SAVEDTIME_KEY, 15f);
        // The buttons move by tens and cannot make 15 from 60, so the value is written to the
        // preferences and read back by a restarted application.
        _app = _app.Restart();
        show();
        _app.Click("TimerMinus");
        Assert.Equal(10, Timer.SetTime);
    }

    [Fact]
    public void A_paused_countdown_blinks_and_resumes_in_white_and_time_up_reports_the_full_length_once()
    {
        show();
        for (var i = 0; i < 5; i++) _app.Click("TimerMinus");
        Assert.Equal(10, Timer.SetTime);
        _app.Click("TimerDisplay");
        // 10 - 2.2 leaves 7.8 s, which reads as 0:08.
        _app.Wait(2.2);
        Assert.Equal("0:08", text);

        _app.Click("TimerDisplay");
        Assert.True(Timer.IsPaused);
        var label = _app.Game.FindObject("TimerText")!.GetComponent<Label>()!;
        var alphas = new List<float>();
        // Eight samples over two seconds must catch the label both fully hidden and fully visible,
        // while its text stands still.
        for (var i = 0; i < 8; i++)
        {
            _app.Wait(0.25);
            alphas.Add(label.Color.A);
        }
        Assert.Contains(0f, alphas);
        Assert.Contains(1f, alphas);
        Assert.Equal("0:08", text);
        _app.Wait(3);
        _app.Click("TimerDisplay");
        // Resuming must restore full opacity at once, or the label could stay invisible if the
        // click came in a hidden phase.
        Assert.Equal(1f, label.Color.A);

        var audio = (RecordingAudioOutput)_app.Game.Audio;
        audio.Clear();
        // About 7.8 s were left at the pause, so 8.5 s pass the end; the pause itself used up none
        // of them.
        _app.Wait(8.5);
        Assert.False(Timer.IsRunning);
        Assert.Equal("0:10", text);
        Assert.Equal("Hide", toggle);
        Assert.True(shown("TimerPlus"));
        // The full length, not the time spent with the pauses.
        Assert.Equal(["10Sec_Or_Lower"], elapsedReports());
        Assert.Single(audio.Played, p => p.Clip.Name == "alarm");
    }

    [Fact]
    public void Stop_while_paused_leaves_it_paused_with_the_full_length()
    {
        show();
        _app.Click("TimerDisplay");
        _app.Wait(3);
        _app.Click("TimerDisplay");
        _app.Click("TimerToggle");
        // Stopping clears IsRunning but leaves IsPaused set, so the two flags are not opposites.
        Assert.Equal((false, true), (Timer.IsRunning, Timer.IsPaused));
        Assert.Equal("1:00", text);
        Assert.Equal(Color.White, _app.Game.FindObject("TimerText")!.GetComponent<Label>()!.Color);
        // Only a countdown that runs out is reported; one stopped by hand is not.
        Assert.Empty(elapsedReports());
    }
}
