/*
 * Checks how script text becomes a list of steps and how bad text is refused. One test reads the
 * step forms in a single script and compares the records; a table of bad lines pins the exact
 * message for each mistake. The remaining tests go through ParseFile, where messages carry the
 * file's name, or try the upper limits on durations, frame counts, line length and number of
 * lines.
 */
using Korvo.Engine.Input;
using Korvo.Engine.Scripting;

namespace Korvo.Engine.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void EveryFormOfStepIsRead()
    {
        // The text mixes both kinds of line ending, a comment line, a blank line, a trailing
        // comment, upper-case words and outer spaces. A # inside quotes belongs to the name, while
        // one outside starts a comment.
        const string text =
            "# a walk through the menu\r\n" +
            "wait 1.5\r\n" +
            "\r\n" +
            "frames 3   # settle\n" +
            "key down Escape\n" +
            "KEY UP left\n" +
            "key press F1\n" +
            "click \"Start # button\"\n" +
            "drag Slider 120 -40\n" +
            "drag \"Volume slider\" -10.5 0 1.25\n" +
            "screenshot \"shots/with space.png\"\n" +
            "hover \"Jab, Cross\"\n" +
            "window 1900x700\n" +
            "  quit  \n";

        ScriptStep[] expected =
        [
            new ScriptStep.Wait(2, 1.5),
            new ScriptStep.Frames(4, 3),
            new ScriptStep.KeyAction(5, KeyVerb.Down, Key.Escape),
            new ScriptStep.KeyAction(6, KeyVerb.Up, Key.Left),
            new ScriptStep.KeyAction(7, KeyVerb.Press, Key.F1),
            new ScriptStep.Click(8, "Start # button"),
            new ScriptStep.Drag(9, "Slider", 120f, -40f, ScriptParser.DefaultDragSeconds),
            new ScriptStep.Drag(10, "Volume slider", -10.5f, 0f, 1.25),
            new ScriptStep.Screenshot(11, "shots/with space.png"),
            new ScriptStep.Hover(12, "Jab, Cross"),
            new ScriptStep.Window(13, 1900, 700),
            new ScriptStep.Quit(14),
        ];
        Assert.Equal(expected, ScriptParser.Parse(text, "walk.txt"));
    }

    /// <summary>
    /// The cases separate errors that look alike. 1e400 is beyond the range of a double and is no
    /// valid number, while 1e308 is a finite number that breaks the 3600 second limit. 99999999999
    /// does not fit an int, yet is reported as too many frames and not as a malformed number. The
    /// keys 5 and A,B are refused although Enum.TryParse takes numbers and comma-separated names.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("window 1900", "'1900' is not a window size such as 1280x720 (at least 640x360)")]
    [InlineData("window 320x200", "'320x200' is not a window size such as 1280x720 (at least 640x360)")]
    [InlineData("window -800x450", "'-800x450' is not a window size such as 1280x720 (at least 640x360)")]
    [InlineData("hover", "expected 'hover OBJECTNAME'")]
    [InlineData("until Scaler", "expected 'until OBJECTNAME gone SECONDS'")]
    [InlineData("until Scaler shown 5", "expected 'until OBJECTNAME gone SECONDS', not 'shown'")]
    [InlineData("until Scaler gone 0", "'0' is not a valid number of seconds")]
    [InlineData("wait", "expected 'wait SECONDS'")]
    [InlineData("wait 1 2", "expected 'wait SECONDS'")]
    [InlineData("wait -1", "'-1' is not a valid number of seconds")]
    [InlineData("wait soon", "'soon' is not a valid number of seconds")]
    [InlineData("wait NaN", "'NaN' is not a valid number of seconds")]
    [InlineData("wait 1e400", "'1e400' is not a valid number of seconds")]
    [InlineData("wait 1e308", "'1e308' seconds is longer than a script may wait (at most 3600)")]
    [InlineData("wait 3600.5", "'3600.5' seconds is longer than a script may wait (at most 3600)")]
    [InlineData("frames 2147483647", "'2147483647' frames is more than a script may run in one step (at most 1000000)")]
    [InlineData("frames 99999999999", "'99999999999' frames is more than a script may run in one step (at most 1000000)")]
    [InlineData("drag Slider 1 2 1e9", "'1e9' seconds is longer than a script may wait (at most 3600)")]
    [InlineData("frames 0", "'0' is not a whole number of frames of 1 or more")]
    [InlineData("frames 1.5", "'1.5' is not a whole number of frames of 1 or more")]
    [InlineData("frames -2", "'-2' is not a whole number of frames of 1 or more")]
    [InlineData("key hold A", "'hold' is not down, up or press")]
    [InlineData("key press", "expected 'key down|up|press NAME'")]
    [InlineData("key press Banana", "'Banana' is not a key name (for example Escape, Space, Left, A, F1)")]
    [InlineData("key press 5", "'5' is not a key name (for example Escape, Space, Left, A, F1)")]
    [InlineData("key press None", "'None' is not a key name (for example Escape, Space, Left, A, F1)")]
    [InlineData("key press A,B", "'A,B' is not a key name (for example Escape, Space, Left, A, F1)")]
    [InlineData("click", "expected 'click OBJECTNAME'")]
    [InlineData("click Start Button", "expected 'click OBJECTNAME'")]
    [InlineData("click \"Start button", "a quoted name is not closed")]
    [InlineData("drag Slider 10", "expected 'drag OBJECTNAME DX DY [SECONDS]'")]
    [InlineData("drag Slider x 0", "'x' is not a valid DX")]
    [InlineData("drag Slider 0 Infinity", "'Infinity' is not a valid DY")]
    [InlineData("drag Slider 1 2 0", "'0' is not a valid number of seconds")]
    [InlineData("screenshot", "expected 'screenshot PATH'")]
    [InlineData("quit now", "expected 'quit'")]
    [InlineData("quality", "expected 'quality LEVEL'")]
    [InlineData("quality Very Low", "expected 'quality LEVEL'")]
    public void ABadLineIsRefusedWithItsPlaceAndTheReason(string line, string why)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse($"frames 1\n{line}\nquit\n", "walk.txt"));
        Assert.Equal($"walk.txt:2: {why}", e.Message);
    }

    [Fact]
    public void AFileIsNamedByItsFileNameInMessages()
    {
        using var folder = new TempFolder();
        // The folder must not show up in the message, only the last part of the path; the space in
        // it needs no quoting.
        var path = folder.File("menu walk.txt");
        File.WriteAllText(path, "wait 1\n\nfly\n");

        var e = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(path));
        Assert.Equal("menu walk.txt:3: unknown step 'fly'", e.Message);
    }

    [Fact]
    public void TheLongestStepsThatCanFinishAreAccepted()
    {
        // Both limits are inclusive: 3600 seconds and 1000000 frames pass, while the table of bad
        // lines has 3600.5 refused.
        Assert.Equal([new ScriptStep.Wait(1, 3600), new ScriptStep.Frames(2, 1_000_000)],
            ScriptParser.Parse("wait 3600\nframes 1000000\n", "walk.txt"));
    }

    [Fact]
    public void AnEndlessOrHugeFileIsRefusedAtTheFirstLineOverTheBounds()
    {
        using var folder = new TempFolder();
        var longLine = folder.File("long.txt");
        // One character over the limit is enough. The row of x would be an unknown step too, so
        // the expected message shows that the length is judged before the content.
        File.WriteAllText(longLine, "frames 1\n" + new string('x', ScriptParser.MaxLineLength + 1) + "\nquit\n");
        var manyLines = folder.File("many.txt");
        // Comment lines count towards the limit as well. With five lines too many, the error must
        // still name the first one over it, MaxLines + 1, and not the last line or the total.
        File.WriteAllText(manyLines, string.Concat(Enumerable.Repeat("# nothing\n", ScriptParser.MaxLines + 5)));

        Assert.Equal($"long.txt:2: the line is longer than {ScriptParser.MaxLineLength} characters",
            Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(longLine)).Message);
        Assert.Equal($"many.txt:{ScriptParser.MaxLines + 1}: a script may have at most {ScriptParser.MaxLines} lines",
            Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(manyLines)).Message);
        // A device that never ends (and never sends a new line) stops at the first line's bound.
        if (File.Exists("/dev/zero"))
            Assert.Equal($"zero:1: the line is longer than {ScriptParser.MaxLineLength} characters",
                Assert.Throws<ScriptException>(() => ScriptParser.ParseFile("/dev/zero")).Message);
    }
}
