/*
 * Prints the analytics store as plain text for a person at a console. The entry point finds the
 * database, opens it, has the whole report built as one string and only then writes it, turning
 * storage failures into an exit code. The report reads events once and splits them into screen
 * views and the rest, then adds the user properties; one helper lays out the three tables.
 */
using System.Globalization;
using System.Text;
using TarselAnalytics.Store;

namespace TarselAnalytics.Report;

/// <summary>
/// The "analytics" command: what the analytics store of this machine holds, as readable tables of
/// events, screens and user properties.
/// </summary>
public static class AnalyticsReport
{
    private const string TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Writes the report of the store in <paramref name="dataFolder"/>; returns the exit code (0, or 3 when the store cannot be read).</summary>
    public static int Run(string dataFolder, DateTimeOffset? since, TextWriter output, TextWriter errors)
    {
        var path = AnalyticsStore.PathIn(dataFolder);
        // Checked first because opening creates a missing database, and asking for a report should
        // not leave an empty store behind.
        if (!File.Exists(path))
        {
            output.WriteLine($"No analytics are recorded in {dataFolder}.");
            return 0;
        }
        try
        {
            using var store = AnalyticsStore.Open(path);
            // Rendering finishes before output starts, so a failed read leaves no half-written
            // report.
            output.Write(Render(store, dataFolder, since));
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The analytics store {path} cannot be read: {e.Message}");
            return 3;
        }
    }

    public static string Render(AnalyticsStore store, string dataFolder, DateTimeOffset? since)
    {
        // A null start time selects from the Unix epoch on. The start time limits only this list:
        // the waiting count and user properties cover the whole store.
        var events = store.Events(since);
        var text = new StringBuilder();
        text.AppendLine($"Analytics of {dataFolder}");
        text.AppendLine($"Installation {store.AppInstanceId}, user {store.UserId ?? "(none)"}; collection {(store.AnalyticsCollectionEnabled ? "on" : "off")}, " +
            $"crash reporter {(store.CrashlyticsCollectionEnabled ? "on" : "off")}; current screen {store.CurrentScreen ?? "(none)"}");
        text.AppendLine($"{events.Count} events{(since is { } from ? " since " + from.ToString(TIME_FORMAT, CultureInfo.InvariantCulture) + " UTC" : "")}, {store.WaitingCount()} waiting for upload");

        text.AppendLine().AppendLine("Events");
        table(text, ["Time (UTC)", "Event", "Screen", "Parameters", "Sent"], events
            .Where(e => e.Name != "screen_view")
            .Select(e => new[] { time(e.Time), e.Name, e.Screen ?? "", string.Join(", ", e.Parameters.Select(p => p.Key + "=" + p.Value)), e.Uploaded ? "yes" : "no" }));

        text.AppendLine().AppendLine("Screens");
        // A cleared screen is stored with an empty name and shows as a row with only its time.
        table(text, ["Time (UTC)", "Screen"], events
            .Where(e => e.Name == "screen_view")
            .Select(e => new[] { time(e.Time), e.Parameters.GetValueOrDefault("screen_name", "") }));

        text.AppendLine().AppendLine("User properties");
        table(text, ["Name", "Value"], store.UserProperties().Select(p => new[] { p.Key, p.Value }));
        return text.ToString();
    }

    private static string time(DateTimeOffset t) => t.UtcDateTime.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    private static void table(StringBuilder text, string[] header, IEnumerable<string[]> rows)
    {
        // The rows are a lazy query and are needed twice, for the widths and for printing, so they
        // are run once here.
        var all = rows.ToList();
        // Without this return, Max below would throw on an empty list.
        if (all.Count == 0)
        {
            text.AppendLine("  (none)");
            return;
        }
        // Each column is as wide as its longest cell or header: "Screen" (6) above "NewsViaButton"
        // (13) gives 13. Each row needs at least as many cells as the header.
        var widths = header.Select((h, i) => Math.Max(h.Length, all.Max(r => r[i].Length))).ToArray();
        // The last cell is not padded, and TrimEnd drops the blanks left when it is empty.
        void line(string[] cells) => text.Append("  ").AppendLine(string.Join("  ", cells.Select((c, i) => i == cells.Length - 1 ? c : c.PadRight(widths[i]))).TrimEnd());
        line(header);
        line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var row in all) line(row);
    }
}
