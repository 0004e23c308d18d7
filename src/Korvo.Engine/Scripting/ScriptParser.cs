/*
 * Turns script text into a list of ScriptStep values that carry their line numbers. ParseFile and
 * Parse differ only in where the text comes from; both hand a BoundedLineReader to parse, which
 * strips the comment from each line, splits the rest into words and lets parseStep check them and
 * build the step. The first error ends the parse with a ScriptException naming source and line, so
 * a caller gets the whole script or nothing. Object, scene and quality names are passed on as
 * text, without a check that they exist.
 */
using System.Globalization;
using Korvo.Engine.Input;

namespace Korvo.Engine.Scripting;

/// <summary>
/// Reads a script: one step per line, '#' starts a comment. Steps: wait SECONDS, frames N,
/// key down|up|press NAME, type TEXT, click OBJECT, drag OBJECT DX DY [SECONDS], screenshot PATH, clipboard PATH,
/// quality LEVEL (an index or a name), scene NAME, until OBJECT gone SECONDS (waits for the object to be
/// switched off or removed, failing after SECONDS), quit.
/// An object name with blanks is written in double quotes.
/// </summary>
public static class ScriptParser
{
    public const double DefaultDragSeconds = 0.3;

    // Bounds that any walk written by hand stays far inside; they keep a wrong file (a device, a log)
    // from filling the memory and keep every step one that can finish.
    public const int MaxLineLength = 4096;
    /// <summary>
    /// Blank and comment lines count too.
    /// </summary>
    public const int MaxLines = 100_000;
    /// <summary>
    /// Also the limit for the duration of a drag and the timeout of until.
    /// </summary>
    public const double MaxWaitSeconds = 3600;
    public const int MaxFrames = 1_000_000;

    /// <summary>Reads the file line by line within the bounds; an unreadable file is a <see cref="ScriptException"/> too.</summary>
    public static IReadOnlyList<ScriptStep> ParseFile(string path)
    {
        var name = Path.GetFileName(path);
        // Parsing stays inside the try because read errors can surface at any line, not just on
        // opening. A ScriptException from the parser is not among the caught types and passes
        // through with its line number.
        try
        {
            using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return parse(new BoundedLineReader(reader, name), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ScriptException($"{name}: cannot be read: {e.Message}");
        }
    }

    public static IReadOnlyList<ScriptStep> Parse(string text, string sourceName)
    {
        using var reader = new StringReader(text);
        return parse(new BoundedLineReader(reader, sourceName), sourceName);
    }

    private static List<ScriptStep> parse(BoundedLineReader lines, string sourceName)
    {
        var steps = new List<ScriptStep>();
        while (lines.Next() is { } text)
        {
            var line = lines.Number;
            var content = stripComment(text).Trim();
            // Skipped lines have already been counted, so later messages still give the right
            // line.
            if (content.Length == 0) continue;
            var words = split(content, sourceName, line);
            steps.Add(parseStep(words, sourceName, line));
        }
        return steps;
    }

    /// <summary>Lines split at '\n' (a '\r' before it goes with the blanks), refused past the bounds.</summary>
    private sealed class BoundedLineReader(TextReader reader, string source)
    {
        /// <summary>
        /// One buffer serves all lines; each result is a copy of its filled part.
        /// </summary>
        private readonly char[] _line = new char[MaxLineLength];
        /// <summary>
        /// Set at the end of the text, so a last line without '\n' is returned once and the
        /// following call gives null.
        /// </summary>
        private bool _ended;

        public int Number { get; private set; }

        public string? Next()
        {
            if (_ended) return null;
            var length = 0;
            while (true)
            {
                // Reads by character so that the length check acts while a line is still coming
                // in; ReadLine would first take in all of it.
                var c = reader.Read();
                if (c < 0)
                {
                    _ended = true;
                    // Text ending in '\n' does not yield an extra empty line.
                    if (length == 0) return null;
                    break;
                }
                if (c == '\n') break;
                // 4096 characters pass and the next one throws; a '\r' counts as one of them.
                // Number still holds the previous line here, hence the + 1.
                if (length == MaxLineLength)
                    throw new ScriptException($"{source}:{Number + 1}: the line is longer than {MaxLineLength} characters");
                _line[length++] = (char)c;
            }
            if (++Number > MaxLines) throw new ScriptException($"{source}:{Number}: a script may have at most {MaxLines} lines");
            return new string(_line, 0, length);
        }
    }

    private static ScriptStep parseStep(List<string> w, string source, int line)
    {
        // Always throws; the return type is there so that the default case can be written as a
        // return.
        ScriptStep fail(string why) => throw new ScriptException($"{source}:{line}: {why}");
        void count(int min, int max, string usage)
        {
            // Limits are for the words after the step name: 'drag Box 10 20' has four words, so
            // three arguments, within 3 to 4.
            if (w.Count - 1 < min || w.Count - 1 > max) fail($"expected '{usage}'");
        }

        // There is always a first word, since parse skips empty content. Step names ignore case.
        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                count(1, 1, "wait SECONDS");
                return new ScriptStep.Wait(line, number(w[1], "seconds", source, line, allowZero: true));
            case "frames":
                count(1, 1, "frames N");
                // NumberStyles.None takes digits only, so '+5', '-1' and '1.5' fail. Parsing as
                // long lets 3000000000 reach the clearer message about the maximum, and after that
                // check the cast to int cannot overflow.
                if (!long.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    fail($"'{w[1]}' is not a whole number of frames of 1 or more");
                if (n > MaxFrames) fail($"'{w[1]}' frames is more than a script may run in one step (at most {MaxFrames})");
                return new ScriptStep.Frames(line, (int)n);
            case "key":
                count(2, 2, "key down|up|press NAME");
                var verb = w[1].ToLowerInvariant() switch
                {
                    "down" => KeyVerb.Down,
                    "up" => KeyVerb.Up,
                    "press" => KeyVerb.Press,
                    _ => (KeyVerb)(-1),
                };
                // The switch marks an unknown verb with -1, which is refused here before a step is
                // built.
                if ((int)verb < 0) fail($"'{w[1]}' is not down, up or press");
                // Only a key's own name: Enum.TryParse would also take numbers and "A,B" (which combine into another key).
                if (!Enum.TryParse<Key>(w[2], ignoreCase: true, out var key) || key == Key.None
                    || !string.Equals(key.ToString(), w[2], StringComparison.OrdinalIgnoreCase))
                    fail($"'{w[2]}' is not a key name (for example Escape, Space, Left, A, F1)");
                return new ScriptStep.KeyAction(line, verb, key);
            case "type":
                if (w.Count < 2) fail("expected 'type TEXT'");
                // Words are joined again with single blanks and without their quotes: a run of
                // blanks shrinks to one unless the text is quoted, and an unquoted '#' has already
                // cut off the rest.
                return new ScriptStep.Type(line, string.Join(' ', w.Skip(1)));
            case "click":
                count(1, 1, "click OBJECTNAME");
                return new ScriptStep.Click(line, w[1]);
            case "drag":
                count(3, 4, "drag OBJECTNAME DX DY [SECONDS]");
                var dx = (float)signed(w[2], "DX", source, line);
                var dy = (float)signed(w[3], "DY", source, line);
                // Five words include the step name, so the fifth is the optional SECONDS. Zero is
                // refused here, though wait accepts it.
                var seconds = w.Count == 5 ? number(w[4], "seconds", source, line, allowZero: false) : DefaultDragSeconds;
                return new ScriptStep.Drag(line, w[1], dx, dy, seconds);
            case "screenshot":
                count(1, 1, "screenshot PATH");
                return new ScriptStep.Screenshot(line, w[1]);
            case "clipboard":
                count(1, 1, "clipboard PATH");
                return new ScriptStep.Clipboard(line, w[1]);
            case "quality":
                count(1, 1, "quality LEVEL");
                return new ScriptStep.Quality(line, w[1]);
            case "scene":
                count(1, 1, "scene NAME");
                return new ScriptStep.Scene(line, w[1]);
            case "hover":
                count(1, 1, "hover OBJECTNAME");
                return new ScriptStep.Hover(line, w[1]);
            case "window":
                count(1, 1, "window WxH");
                // Exactly two parts of plain digits are accepted: '1280X720' passes, '1280x720x1'
                // and '-1280x720' do not. Either side may be at most 16384.
                var size = w[1].Split('x', 'X');
                if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                    || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                    || width < MinWindowWidth || height < MinWindowHeight || width > 16384 || height > 16384)
                    fail($"'{w[1]}' is not a window size such as 1280x720 (at least {MinWindowWidth}x{MinWindowHeight})");
                return new ScriptStep.Window(line, width, height);
            case "until":
                count(3, 3, "until OBJECTNAME gone SECONDS");
                // The middle word is fixed; 'gone' is the one condition accepted.
                if (!string.Equals(w[2], "gone", StringComparison.OrdinalIgnoreCase)) fail($"expected 'until OBJECTNAME gone SECONDS', not '{w[2]}'");
                return new ScriptStep.UntilGone(line, w[1], number(w[3], "seconds", source, line, allowZero: false));
            case "skip-splash":
                count(0, 0, "skip-splash");
                return new ScriptStep.SkipSplash(line);
            case "quit":
                count(0, 0, "quit");
                return new ScriptStep.Quit(line);
            default:
                return fail($"unknown step '{w[0]}'");
        }
    }

    /// <summary>The smallest window the app draws for.</summary>
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;

    /// <summary>
    /// For durations: finite, not negative and at most MaxWaitSeconds. Fractions and exponents are
    /// allowed, so '1e3' is 1000; 3600 passes and 3601 is refused. The invariant culture makes '.'
    /// the decimal point on every machine.
    /// </summary>
    private static double number(string text, string what, string source, int line, bool allowZero)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || (!allowZero && v == 0))
            throw new ScriptException($"{source}:{line}: '{text}' is not a valid number of {what}");
        if (v > MaxWaitSeconds)
            throw new ScriptException($"{source}:{line}: '{text}' {what} is longer than a script may wait (at most {MaxWaitSeconds})");
        return v;
    }

    /// <summary>
    /// For drag offsets, which may be negative or zero; unlike number it sets no upper limit.
    /// </summary>
    private static double signed(string text, string what, string source, int line)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new ScriptException($"{source}:{line}: '{text}' is not a valid {what}");
        return v;
    }

    private static string stripComment(string line)
    {
        var inQuotes = false;
        for (var i = 0; i < line.Length; i++)
        {
            // Any quote flips the state, so a '#' within quotes belongs to the name: 'click "Item
            // #2" # note' keeps everything before the second '#'.
            if (line[i] == '"') inQuotes = !inQuotes;
            else if (line[i] == '#' && !inQuotes) return line[..i];
        }
        return line;
    }

    private static List<string> split(string content, string source, int line)
    {
        var words = new List<string>();
        var i = 0;
        while (i < content.Length)
        {
            if (char.IsWhiteSpace(content[i])) { i++; continue; }
            // A quote counts only at the start of a word, and there is no escape for one inside a
            // name. '""' gives an empty word, and text straight after a closing quote begins a new
            // word: '"a"b' gives a and b.
            if (content[i] == '"')
            {
                var end = content.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptException($"{source}:{line}: a quoted name is not closed");
                words.Add(content[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            var start = i;
            while (i < content.Length && !char.IsWhiteSpace(content[i])) i++;
            words.Add(content[start..i]);
        }
        return words;
    }
}

/// <summary>
/// Derives straight from Exception, so the filter in ParseFile does not catch and wrap it again.
/// </summary>
public sealed class ScriptException(string message) : Exception(message);
