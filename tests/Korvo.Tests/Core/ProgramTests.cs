/*
 * Calls Program.Main inside the test process and judges a run by its exit code and by what it
 * wrote to the error console. The script tests go through run, which writes the steps to a file in
 * the test's own folder and adds the options for a headless start past the splash screen. The
 * command-line tests skip that helper and call Program.Main or CommandLine.Parse directly. A
 * script that ends or quits gives 0, a refused command line or an over-long script line gives 2,
 * and a step that fails gives something other than 0.
 */
using Korvo.Core;
using Korvo.Tests.Support;

namespace Korvo.Tests.Core;

/// <summary>The program as a user runs it: command line, scripted headless runs and their exit codes.</summary>
public sealed class ProgramTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        // xUnit builds a new instance for each case and disposes it afterwards, so this static
        // reset and the folder's removal keep one run's log and data from reaching the next.
        TarselLog.Reset();
        _data.Dispose();
    }

    /// <summary>
    /// The script is always named walk.txt because the expected messages quote that name with the
    /// line. The console capture must be open before Main starts, and its text is read before the
    /// capture is disposed.
    /// </summary>
    private (int Exit, string Error) run(string script, params string[] extra)
    {
        var file = _data.File("walk.txt");
        File.WriteAllText(file, script);
        using var console = new ConsoleCapture();
        var exit = Program.Main([.. extra, "--skip-splash", "--headless", "--data-dir", _data.Path, "--script", file]);
        return (exit, console.Error);
    }

    [Fact]
    public void A_script_that_runs_to_its_end_exits_with_0()
    {
        var (exit, error) = run("# a walk\nwait 0.5\nframes 2\nclick Punches_Button\nkey press Escape\n");
        Assert.True(exit == 0, error);
    }

    /// <summary>
    /// Script lines count from 1: in "frames 2\nclick NoSuchButton\n" the first step succeeds and
    /// the second fails, hence walk.txt:2, while "wait soon" fails at walk.txt:1.
    /// </summary>
    [Theory]
    [InlineData("frames 2\nclick NoSuchButton\n", "walk.txt:2: no active object named 'NoSuchButton'")]
    [InlineData("frames 1\nscreenshot shot.png\n", "walk.txt:2: a screenshot needs a window")]
    [InlineData("wait soon\n", "walk.txt:1: 'soon' is not a valid number of seconds")]
    [InlineData("jump 3\n", "walk.txt:1: unknown step 'jump'")]
    public void A_step_that_cannot_be_done_stops_the_run_with_a_message_naming_its_line(string script, string message)
    {
        var (exit, error) = run(script);
        Assert.NotEqual(0, exit);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Quit_ends_the_run_before_the_rest_of_the_script()
    {
        var (exit, error) = run("frames 1\nquit\nclick NoSuchButton\n");
        Assert.True(exit == 0, error);
    }

    /// <summary>
    /// 1e-45 still parses to a float above zero, so that row checks that the lower bound is 0.001
    /// and not merely more than nothing; 0.0009 and 1.5 lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frame-time", "0" }, "--frame-time")]
    [InlineData(new[] { "--frame-time", "1e-45" }, "from 0.001 to 1, not '1e-45'")]
    [InlineData(new[] { "--frame-time", "0.0009" }, "from 0.001 to 1, not '0.0009'")]
    [InlineData(new[] { "--frame-time", "1.5" }, "from 0.001 to 1, not '1.5'")]
    [InlineData(new[] { "--frame-time" }, "--frame-time needs a value")]
    [InlineData(new[] { "--wat" }, "Unknown option '--wat'")]
    [InlineData(new[] { "a", "b" }, "Only one link")]
    [InlineData(new[] { "--setting", "nothing" }, "NAME=VALUE")]
    [InlineData(new[] { "--window-size", "1920" }, "--window-size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "320x200" }, "at least 640x360")]
    [InlineData(new[] { "--window-size", "-1920x1080" }, "not '-1920x1080'")]
    public void A_bad_command_line_is_refused_with_the_reason_and_the_usage(string[] args, string reason)
    {
        using var console = new ConsoleCapture();
        Assert.Equal(2, Program.Main(args));
        Assert.Contains(reason, console.Error);
        Assert.Contains("Usage: Korvo", console.Error);
    }

    [Fact]
    public void The_command_line_reads_every_option()
    {
        // The argument without dashes becomes the link. The setting is written with spaces around
        // its equals sign, and the expected pair shows that they are trimmed from both name and
        // value.
        var options = CommandLine.Parse(["https://korvo.app/?move=jab", "--data-dir", "/tmp/k", "--headless",
            "--frame-time", "0.02", "--script", "s.txt", "--scene", "viewer", "--window-size", "1920x1080", "--setting", "newsHost = https://n.example"]);

        Assert.Equal("https://korvo.app/?move=jab", options.Link);
        Assert.Equal("/tmp/k", options.DataDir);
        Assert.True(options.Headless);
        Assert.Equal(0.02f, options.FrameTime);
        Assert.Equal("s.txt", options.ScriptFile);
        Assert.Equal("viewer", options.Scene);
        Assert.Equal(new WindowSize(1920, 1080), options.WindowSize);
        Assert.Equal([new KeyValuePair<string, string>("newsHost", "https://n.example")], options.SettingOverrides);
    }

    [Fact]
    public void An_endless_script_is_refused_at_its_first_line_over_the_bound()
    {
        // The device yields zero bytes without end and never a line break, so a reader waiting for
        // a whole line would not return. Where the device does not exist the test passes without
        // checking anything.
        if (!File.Exists("/dev/zero")) return;
        using var console = new ConsoleCapture();
        Assert.Equal(2, Program.Main(["--headless", "--data-dir", _data.Path, "--script", "/dev/zero"]));
        Assert.Contains("zero:1: the line is longer than", console.Error);
    }
}
