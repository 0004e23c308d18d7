/*
 * Checks the options, the motion folder and the clip names, then runs a single mode. The printing
 * modes need no window and return first; the picture modes open one, set up a PreviewStage and
 * drive it shot by shot. For each shot the view and the pose are set before Capture, and the image
 * is either exported at once or collected as a labelled cell for Sheet.Write.
 */
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Hosting.Window;
using Raylib_cs;

namespace Korvo.MotionPreview;

/// <summary>
/// Pictures motion clips on the real renderer, from chosen views at chosen moments, as single PNG files
/// or one contact sheet per clip; or prints where the fists and feet go. Run under a display
/// (xvfb-run -a -s "-screen 0 1920x1080x24" for none).
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when done, 1 when the motion data cannot be loaded, and 2 for a wrong command
    /// line.
    /// </summary>
    public static int Main(string[] args)
    {
        PreviewOptions o;
        try { o = PreviewOptions.Parse(args); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }

        MotionLibrary motions;
        try { motions = MotionLibrary.LoadFolder(o.MotionFolder); }
        catch (MotionDataException e) { Console.Error.WriteLine(e.Message); return 1; }

        // With --all, names given by --clip are dropped; ordinal sorting keeps the order the same
        // on each machine.
        var clips = o.AllClips ? motions.ClipNames.OrderBy(n => n, StringComparer.Ordinal).ToList() : o.Clips;
        if (clips.Count == 0) { Console.Error.WriteLine("Name a clip (--clip) or --all.\n" + PreviewOptions.Usage); return 2; }
        // Checks all names before any work, so a misspelt last clip does not leave a half-finished
        // run.
        foreach (var c in clips)
            if (!motions.TryGetClip(c, out _)) { Console.Error.WriteLine($"No clip '{c}'."); return 2; }

        // The printing modes are tried in this order and each returns, so with several flags set
        // the first one here wins.
        if (o.FitPoles)
        {
            foreach (var c in clips) PoleFit.Print(motions, c);
            return 0;
        }
        if (o.Ranges)
        {
            foreach (var c in clips) RangeReport.Print(motions, c);
            return 0;
        }
        if (o.FollowFeet)
        {
            foreach (var c in clips) FootFollow.Print(motions, c, o.Times);
            return 0;
        }
        if (o.Report)
        {
            foreach (var c in clips) Report.Print(motions, c, o.Times);
            return 0;
        }

        // Disposed on leaving Main, after the stage has made its last capture.
        using var host = new WindowHost(new WindowOptions(o.Width, o.Height, "Motion preview", TargetFrameRate: 0));
        var stage = new PreviewStage(host, motions, o.Low);
        Directory.CreateDirectory(o.Output);
        stage.ShowFigures(o.Figures);
        if (o.MomentsSheet is { } momentsFile)
        {
            // Row by row: each view across every clip at its moment.
            var cells = new List<(Image Image, string Label)>();
            foreach (var view in o.Views)
                foreach (var clip in clips)
                {
                    var t = o.Moments[clip];
                    // Takes just MirrorOnly, so plain --mirror adds nothing to a moments sheet.
                    stage.SetView(view, o.Zoom, o.MirrorOnly);
                    stage.Pose(clip, t);
                    cells.Add((stage.Capture(), $"{clip} {view} t={t.ToString("0.###", CultureInfo.InvariantCulture)}"));
                }
            // One column per clip: 3 clips and 2 views make 6 cells in 2 rows, which relies on
            // views being the outer loop above.
            Sheet.Write(Path.Combine(o.Output, momentsFile), cells, clips.Count, o.CellScale);
            Console.WriteLine(Path.Combine(o.Output, momentsFile));
            return 0;
        }
        // Plain shots come before mirrored ones when both are wanted.
        var mirrors = o.MirrorOnly ? new[] { true } : o.Mirror ? new[] { false, true } : new[] { false };
        foreach (var clip in clips)
        {
            var cells = new List<(Image Image, string Label)>();
            foreach (var mirrored in mirrors)
                foreach (var view in o.Views)
                    foreach (var t in o.Times)
                    {
                        stage.SetView(view, o.Zoom, mirrored);
                        stage.Pose(clip, t);
                        var image = stage.Capture();
                        var label = $"{clip} {view}{(mirrored ? " mirrored" : "")} t={t.ToString("0.###", CultureInfo.InvariantCulture)}";
                        if (o.Sheet) cells.Add((image, label));
                        else
                        {
                            // The time is written in thousandths with four digits, so 0.25 gives
                            // 0250 and 1 gives 1000. Times that round to the same thousandth share
                            // a name, and the later picture replaces the earlier.
                            var file = Path.Combine(o.Output, $"{clip}_{view}{(mirrored ? "_mirror" : "")}_{(int)MathF.Round(t * 1000):0000}.png");
                            Raylib.ExportImage(image, file);
                            // Image memory is native and not garbage collected, so it is freed as
                            // soon as the file is written.
                            Raylib.UnloadImage(image);
                            Console.WriteLine(file);
                        }
                    }
            if (o.Sheet)
            {
                var file = Path.Combine(o.Output, $"{clip}{(o.MirrorOnly ? "_mirror" : "")}_sheet.png");
                // Columns are times, or views when there is a single time. With 5 times, 2 views
                // and --mirror, 20 cells fill 4 rows.
                Sheet.Write(file, cells, o.Times.Count == 1 ? o.Views.Count : o.Times.Count, o.CellScale);
                Console.WriteLine(file);
            }
        }
        return 0;
    }
}
