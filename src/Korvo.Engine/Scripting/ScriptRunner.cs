/*
 * Plays script steps as small state machines that advance once per frame. BeforeFrame calls
 * runStep for the current step: true hands the coming frame to the app and keeps the step current,
 * false moves on to the next step within the same call, so steps that need no frame cost none.
 * Attach has to come first. The step's progress lives in _phase, which returns to 0 whenever the
 * index advances. Screenshots span both hooks: the step notes a path before the frame, and the
 * EndOfFrame handler saves the picture.
 */
using System.Numerics;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Engine.Scripting;

/// <summary>
/// Plays a script against a running app, between frames. Every input step lasts at least one frame,
/// so the app sees each press and release. A step that cannot be done ends the run with exit code 1
/// and a message that names its line; the end of the script ends the run with exit code 0.
/// Waits count the app's real clock (frames × frame time in a headless run), not the wall clock.
/// </summary>
public sealed class ScriptRunner(IReadOnlyList<ScriptStep> steps, string sourceName, Action<string> report) : IFrameDriver
{
    private Game? _game;
    private int _index;
    /// <summary>
    /// How far the current step has come; 0 means its first call. Most steps raise it on each call,
    /// while drag sets it by hand because its middle phase lasts many frames.
    /// </summary>
    private int _phase;
    /// <summary>
    /// Deadline in unscaled seconds, shared by Wait, UntilGone and Drag. Each sets it in phase 0,
    /// so a value left by an earlier step is not read.
    /// </summary>
    private double _until;
    private int _framesLeft;
    private Vector2 _dragFrom;
    private string? _pendingScreenshot;

    /// <summary>
    /// Null while the script is still running, then the exit code.
    /// </summary>
    public int? Verdict { get; private set; }

    public bool ControlsInput => true;

    public string? FailureMessage { get; private set; }

    public void Attach(Game game)
    {
        _game = game;
        game.EndOfFrame += takePendingScreenshot;
    }

    public int? BeforeFrame()
    {
        var game = _game ?? throw new InvalidOperationException("The script runner is not attached.");
        // A verdict can also arrive after a frame, from a failed screenshot save; this check stops
        // the script before its next step.
        if (Verdict is not null) return Verdict;
        while (_index < steps.Count)
        {
            if (runStep(game, steps[_index])) return Verdict;
            _index++;
            _phase = 0;
        }
        return Verdict = 0;
    }

    /// <summary>Acts for the current step; true while the step needs the coming frame.</summary>
    private bool runStep(Game game, ScriptStep step)
    {
        var input = game.Input;
        var now = game.Time.UnscaledTime;
        switch (step)
        {
            case ScriptStep.Wait w:
                // The small tolerance keeps rounding in the clock from costing an extra frame: a
                // wait of 0.5 s begun at 2.0 also ends at 2.4999999995. A wait of 0 s takes no
                // frame.
                if (_phase++ == 0) _until = now + w.Seconds - 1e-9;
                return now < _until;
            case ScriptStep.Frames f:
                if (_phase++ == 0) _framesLeft = f.Count;
                // With a count of 2 the calls see 2, 1 and 0, so two frames pass and the third
                // call lets the next step start. A count of 0 takes none.
                return _framesLeft-- > 0;
            case ScriptStep.KeyAction k:
                // Down and Up finish on their second call, Press on its third, after one frame
                // held and one released. A key set by Down stays down until a later step releases
                // it.
                switch (k.Verb, _phase++)
                {
                    case (KeyVerb.Down, 0): input.SetKey(k.Key, true); return true;
                    case (KeyVerb.Up, 0): input.SetKey(k.Key, false); return true;
                    case (KeyVerb.Press, 0): input.SetKey(k.Key, true); return true;
                    case (KeyVerb.Press, 1): input.SetKey(k.Key, false); return true;
                    default: return false;
                }
            case ScriptStep.Type t:
                if (_phase++ > 0) return false;
                foreach (var c in t.Text) input.AddTypedChar(c);
                return true;
            case ScriptStep.Click c:
                switch (_phase++)
                {
                    case 0:
                        // On failure tryCentre has already set the verdict, so true makes
                        // BeforeFrame return it at once, with no button pressed.
                        if (!tryCentre(game, c.ObjectName, c.Line, out var centre)) return true;
                        input.SetPointerPosition(centre);
                        input.SetPointerButton(PointerButton.Primary, true);
                        return true;
                    case 1:
                        input.SetPointerButton(PointerButton.Primary, false);
                        return true;
                    default:
                        return false;
                }
            case ScriptStep.Drag d:
                return drag(game, d);
            case ScriptStep.Hover h:
                if (_phase++ > 0) return false;
                if (!tryCentre(game, h.ObjectName, h.Line, out var over)) return true;
                input.SetPointerPosition(over);
                return true;
            case ScriptStep.UntilGone u:
                if (_phase++ == 0) _until = now + u.Seconds - 1e-9;
                // Looked up before the deadline is tested, so an object that vanishes just as time
                // runs out still counts as gone.
                if (game.FindObject(u.ObjectName) is null) return false;
                if (now < _until) return true;
                fail(u.Line, $"'{u.ObjectName}' was still there after {u.Seconds} s");
                return true;
            case ScriptStep.Window size:
                if (_phase++ > 0) return false;
                game.Renderer.Resize(size.Width, size.Height);
                return true;
            case ScriptStep.Screenshot s:
                if (_phase++ > 0) return false;
                if (!game.Renderer.ProducesPixels)
                {
                    fail(s.Line, "a screenshot needs a window (run without --headless)");
                    return true;
                }
                // Only noted here, because the coming frame has yet to run; takePendingScreenshot
                // saves it when that frame ends.
                _pendingScreenshot = s.Path;
                return true;
            case ScriptStep.Clipboard k:
                if (_phase++ > 0) return false;
                try
                {
                    if (Path.GetDirectoryName(Path.GetFullPath(k.Path)) is { } folder) Directory.CreateDirectory(folder);
                    File.WriteAllText(k.Path, game.Clipboard.GetText());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    fail(k.Line, $"the clipboard could not be written to '{k.Path}': {e.Message}");
                }
                return true;
            case ScriptStep.Quality q:
                // NumberStyles.None accepts bare digits only: "2" is an index, while "-1" or " 2"
                // is looked up as a name.
                var level = int.TryParse(q.Level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
                    ? index : game.Quality.IndexOf(q.Level);
                if (level < 0 || level >= game.Quality.Count)
                    fail(q.Line, $"there is no quality level '{q.Level}' (levels: {string.Join(", ", game.Quality.Names)})");
                else game.Quality.SetQualityLevel(level);
                return false;
            case ScriptStep.Scene scene:
                if (_phase++ > 0) return false;
                if (game.Scenes.BuildIndexOf(scene.Name) is { } buildIndex) game.Scenes.LoadScene(buildIndex);
                else fail(scene.Line, $"there is no scene named '{scene.Name}'");
                return true;
            case ScriptStep.SkipSplash:
                // Read by the program before the first scene loads; takes no frame here.
                return false;
            case ScriptStep.Quit:
                game.RequestQuit();
                // Set here so that steps after Quit do not run.
                Verdict = 0;
                return true;
            default:
                return false;
        }
    }

    private bool drag(Game game, ScriptStep.Drag d)
    {
        var input = game.Input;
        var now = game.Time.UnscaledTime;
        switch (_phase)
        {
            case 0:
                if (!tryCentre(game, d.ObjectName, d.Line, out _dragFrom)) return true;
                input.SetPointerPosition(_dragFrom);
                input.SetPointerButton(PointerButton.Primary, true);
                _until = now + d.Seconds;
                _phase = 1;
                return true;
            case 1:
                var left = _until - now;
                // Share of the drag done so far. For a 2 s drag ending at 12.0, a clock of 10.5
                // leaves 1.5 s, so t is 0.25 and a Dx of 200 has moved the pointer 50. The clamp
                // stops a late frame from overshooting.
                var t = (float)Math.Clamp(1.0 - left / d.Seconds, 0.0, 1.0);
                input.SetPointerPosition(_dragFrom + new Vector2(d.Dx, d.Dy) * t);
                // The release waits for the next call, so the app gets one frame with the pointer
                // at its end point and the button still down.
                if (t >= 1f) _phase = 2;
                return true;
            case 2:
                input.SetPointerButton(PointerButton.Primary, false);
                _phase = 3;
                return true;
            default:
                return false;
        }
    }

    private bool tryCentre(Game game, string name, int line, out Vector2 centre)
    {
        centre = default;
        var obj = game.FindObject(name);
        if (obj is null)
        {
            fail(line, $"no active object named '{name}'");
            return false;
        }
        // What lies in a scrolled list is scrolled into view first, as a person would before clicking it.
        if (obj.Attachment is RectTransform item)
            for (var o = obj.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<ScrollRect>() is { } scroll) scroll.Reveal(item);
        // Measured after the scrolling above, since Reveal can move the object.
        var area = obj.GetComponent<IScreenArea>();
        if (area is null || !area.TryGetScreenRect(out var rect))
        {
            fail(line, $"the object '{name}' has no place on the screen");
            return false;
        }
        centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        return true;
    }

    private void takePendingScreenshot()
    {
        if (_pendingScreenshot is not { } path || _game is null) return;
        // Cleared before saving, so a failed save is not tried again on the next frame.
        _pendingScreenshot = null;
        // The index still points at the screenshot step, because only the next BeforeFrame moves
        // it on.
        var line = steps[_index].Line;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!_game.Renderer.SaveScreenshot(path)) fail(line, $"the screenshot '{path}' could not be saved");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            fail(line, $"the screenshot '{path}' could not be saved: {e.Message}");
        }
    }

    private void fail(int line, string why)
    {
        // Reads like "walk.txt:12: no active object named 'Play'".
        FailureMessage = $"{sourceName}:{line}: {why}";
        report(FailureMessage);
        Verdict = 1;
    }
}
