using System.Text;
using Korvo.Wire;

namespace Korvo.Core;

/// <summary>
/// Makes this program the current user's handler of the app's own link scheme on a Linux desktop: a
/// desktop entry under the user's applications and the scheme's default in the user's mimeapps.list
/// (other associations there are kept as they were). Both files are replaced whole, never half-written.
/// </summary>
public static class UrlHandlerRegistration
{
    public const string DESKTOP_FILE = "korvo.desktop";
    public const string MIME_TYPE = "x-scheme-handler/" + ServiceRoutes.APP_SCHEME;
    private const string DefaultsSection = "[Default Applications]";
    private const string AddedSection = "[Added Associations]";

    /// <summary>The command that starts this program: the app host itself, or the runtime with the program's file.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is not known.");
        var name = Path.GetFileNameWithoutExtension(process);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return [process, Path.Combine(AppContext.BaseDirectory, "Korvo.dll")];
        return [process];
    }

    /// <summary>Writes both files; returns their paths.</summary>
    public static (string DesktopEntry, string MimeApps) Register(string dataHome, string configHome, IReadOnlyList<string> command)
    {
        var applications = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(applications);
        var entry = Path.Combine(applications, DESKTOP_FILE);
        replace(entry, DesktopEntry(command));

        Directory.CreateDirectory(configHome);
        var mimeApps = Path.Combine(configHome, "mimeapps.list");
        var existing = File.Exists(mimeApps) ? File.ReadAllText(mimeApps) : "";
        replace(mimeApps, WithAssociation(existing));
        return (entry, mimeApps);
    }

    /// <summary>The user's folders by the XDG conventions.</summary>
    public static (string DataHome, string ConfigHome) UserFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return (Path.IsPathRooted(data) ? data : Path.Combine(home, ".local", "share"),
            Path.IsPathRooted(config) ? config : Path.Combine(home, ".config"));
    }

    public static string DesktopEntry(IReadOnlyList<string> command)
    {
        var exec = new StringBuilder();
        foreach (var part in command) exec.Append(quote(part)).Append(' ');
        // %u: the one link the desktop opens with the app, passed as one argument.
        exec.Append("%u");
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               "Name=Korvo\n" +
               "Comment=Martial-arts striking trainer\n" +
               "Exec=" + exec + "\n" +
               "Terminal=false\n" +
               "Categories=Education;Sports;\n" +
               "MimeType=" + MIME_TYPE + ";\n";
    }

    /// <summary>The mimeapps.list text with the scheme's default and association set to this app, everything else kept.</summary>
    public static string WithAssociation(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n').ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        set(lines, DefaultsSection, DESKTOP_FILE);
        set(lines, AddedSection, DESKTOP_FILE + ";");
        return string.Join('\n', lines) + "\n";
    }

    private static void set(List<string> lines, string section, string value)
    {
        var start = lines.FindIndex(l => l.Trim() == section);
        if (start < 0)
        {
            if (lines.Count > 0 && lines[^1].Trim().Length > 0) lines.Add("");
            lines.Add(section);
            lines.Add(MIME_TYPE + "=" + value);
            return;
        }
        var end = lines.FindIndex(start + 1, l => l.TrimStart().StartsWith('['));
        if (end < 0) end = lines.Count;
        for (var i = start + 1; i < end; i++)
        {
            if (!lines[i].TrimStart().StartsWith(MIME_TYPE + "=", StringComparison.Ordinal)) continue;
            lines[i] = MIME_TYPE + "=" + value;
            return;
        }
        lines.Insert(start + 1, MIME_TYPE + "=" + value);
    }

    // The desktop entry's quoting: a part with reserved characters goes in double quotes, with ", `, $
    // and \ escaped; % is doubled everywhere, so a path cannot become a field code.
    private static string quote(string part)
    {
        var text = part.Replace("%", "%%");
        if (text.IndexOfAny([' ', '\t', '"', '\'', '\\', '>', '<', '~', '|', '&', ';', '$', '*', '?', '#', '(', ')', '`']) < 0) return text;
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        // A string value's own escape comes on top: each backslash is written twice.
        return quoted.Append('"').ToString().Replace("\\", "\\\\");
    }

    private static void replace(string path, string text)
    {
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(Encoding.UTF8.GetBytes(text));
            file.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
