/*
 * Turns the argument array into settings in one pass from left to right, where an option that
 * takes a value also consumes the argument after it. Bad input is reported by throwing
 * ArgumentException, which Main prints before returning 2. Defaults for times, views and figures
 * are filled in after the loop, once it is known that none were given. Whether clips were named
 * and exist is left to Main, which has the motion library to check against.
 */
using System.Globalization;

namespace Korvo.MotionPreview;

/// <summary>What to picture, read from the command line.</summary>
internal sealed class PreviewOptions
{
    /// <summary>
    /// Filled by both --clip and --moments, in the order given; Main replaces it with the library's
    /// names when AllClips is set.
    /// </summary>
    public List<string> Clips { get; } = new();
    public List<float> Times { get; } = new();
    public List<string> Views { get; } = new();
    public List<string> Figures { get; } = new();
    public bool Mirror { get; set; }
    /// <summary>
    /// Main tests this before Mirror, so it wins when both are set.
    /// </summary>
    public bool MirrorOnly { get; set; }
    public bool Sheet { get; set; }
    public bool Report { get; set; }
    public bool FollowFeet { get; set; }
    public bool Ranges { get; set; }
    public bool FitPoles { get; set; }
    public bool AllClips { get; set; }
    public bool Low { get; set; }
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 810;
    public float CellScale { get; set; } = 0.5f;
    /// <summary>
    /// Divides the camera's distance, so it must not be zero; 2 halves the distance.
    /// </summary>
    public float Zoom { get; set; } = 1.4f;
    public string Output { get; set; } = "preview";
    /// <summary>
    /// A relative path, so the default is found from the current directory.
    /// </summary>
    public string MotionFolder { get; set; } = "assets/motion";
    /// <summary>One sheet of several clips, each at its own moment (NAME@T), views as rows; null for a sheet per clip.</summary>
    public string? MomentsSheet { get; set; }
    /// <summary>
    /// Normalised time by clip name; Main looks up each clip here when it writes the moments sheet.
    /// </summary>
    public Dictionary<string, float> Moments { get; } = new();

    /// <summary>
    /// Written by hand, so an option or default changed in Parse or above must be changed here as
    /// well.
    /// </summary>
    public const string Usage = """
        MotionPreview: pictures of motion clips on the real renderer.
          --clip NAME[,NAME...]    clips (states) to picture; --all for every clip
          --times T[,T...]         normalised times (default 0,0.25,0.5,0.75,1)
          --views V[,V...]         front, side, left, back, top, three (default front,side)
          --figures F[,F...]       figures shown (default FIGHTER1)
          --mirror                 also picture each shot mirrored (southpaw view); --mirror-only for only that
          --sheet                  one contact sheet per clip instead of single pictures
          --report                 print joint places, reach and foot slip instead of pictures
          --ranges                 print every joint that passes its range, when and by how much
          --fit-poles              print knee and elbow poles per key that keep the joints inside their ranges better
          --follow-feet            print the angle each foot takes following its shin (to write into keys in the air)
          --low                    low detail (vertex light, coarse meshes, no shadows)
          --size WxH               picture size (default 720x810); --cell S scales sheet cells (default 0.5)
          --zoom Z                 closer (above 1) or farther (default 1.4)
          --out DIR                output folder (default ./preview)
          --motion DIR             motion folder (default assets/motion)
          --moments FILE NAME@T,.. one sheet FILE: each clip at its own normalised time, one row per view
        """;

    public static PreviewOptions Parse(string[] args)
    {
        var o = new PreviewOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then goes past it. When nothing
            // follows, i has not moved and args[i] still names the option in the message.
            string next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                // Adds to the list, so --clip A,B --clip C gives A, B and C.
                case "--clip": o.Clips.AddRange(split(next())); break;
                case "--all": o.AllClips = true; break;
                // Invariant culture keeps the point as the decimal sign on any machine, which
                // matters because commas separate the values.
                case "--times": foreach (var t in split(next())) o.Times.Add(float.Parse(t, CultureInfo.InvariantCulture)); break;
                case "--views": o.Views.AddRange(split(next())); break;
                case "--figures": o.Figures.AddRange(split(next())); break;
                case "--mirror": o.Mirror = true; break;
                // Sets Mirror too, so code that tests either flag sees a mirrored run.
                case "--mirror-only": o.Mirror = true; o.MirrorOnly = true; break;
                case "--sheet": o.Sheet = true; break;
                case "--report": o.Report = true; break;
                case "--follow-feet": o.FollowFeet = true; break;
                case "--ranges": o.Ranges = true; break;
                case "--fit-poles": o.FitPoles = true; break;
                case "--low": o.Low = true; break;
                case "--cell": o.CellScale = float.Parse(next(), CultureInfo.InvariantCulture); break;
                case "--zoom": o.Zoom = float.Parse(next(), CultureInfo.InvariantCulture); break;
                case "--size":
                    // 640x480 splits into 640 and 480; the separator is a lower-case x.
                    var wh = next().Split('x');
                    o.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    o.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--out": o.Output = next(); break;
                case "--motion": o.MotionFolder = next(); break;
                case "--moments":
                    // Takes two values, and the order matters: first the sheet's file name, then
                    // the list.
                    o.MomentsSheet = next();
                    foreach (var m in split(next()))
                    {
                        var at = m.LastIndexOf('@');
                        if (at <= 0) throw new ArgumentException($"--moments wants NAME@T, not '{m}'.");
                        var name = m[..at];
                        o.Clips.Add(name);
                        // A clip named twice appears twice in Clips, but its later time replaces
                        // the earlier one here.
                        o.Moments[name] = float.Parse(m[(at + 1)..], CultureInfo.InvariantCulture);
                    }
                    break;
                // Help takes the same way out as an error: Main prints the text to the error
                // stream and returns 2.
                case "--help" or "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"Unknown option {args[i]}.\n{Usage}");
            }
        }
        // Done after parsing because options append: defaults put in beforehand would be mixed
        // with the user's values. A list of nothing but commas also ends up here.
        if (o.Times.Count == 0) o.Times.AddRange([0f, 0.25f, 0.5f, 0.75f, 1f]);
        if (o.Views.Count == 0) o.Views.AddRange(["front", "side"]);
        if (o.Figures.Count == 0) o.Figures.Add("FIGHTER1");
        return o;
    }

    /// <summary>
    /// Trims entries and drops empty ones, so "a, ,b" gives a and b.
    /// </summary>
    private static string[] split(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
