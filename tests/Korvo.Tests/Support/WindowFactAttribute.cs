namespace Korvo.Tests.Support;

/// <summary>A test that opens a real window: it needs an X display (the test command provides a virtual one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run the tests through ./test.sh, which starts a virtual one.";
    }
}
