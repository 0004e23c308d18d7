/*
 * Writes numbered states into the app's stores and works out from the files alone which state a
 * folder holds. Writer opens a store once and returns a delegate that writes one state per call;
 * Read opens the store anew and checks the content against the number it finds. Both sides share
 * Payload and keys, so a change there applies to both. Analytics and history gain an entry with
 * each write and Read takes the count as the state, so their states must be written from 1 upwards
 * without gaps.
 */
using TarselAnalytics.Crash;
using TarselAnalytics.Store;
using Korvo.Catalogue;
using Korvo.Engine.Storage;
using Korvo.Training;

namespace Korvo.SaveWriter;

/// <summary>
/// Every store the app writes, each as a numbered state: write <c>n</c> leaves the store at state n, and
/// <see cref="Read"/> tells which state a data folder holds (0 for none), through the app's own readers.
/// A store that cannot be read, or holds something that is no state, throws.
/// </summary>
public static class SavedStores
{
    public const string PREFERENCES = "preferences", NEWS_CACHE = "news-cache", ANALYTICS = "analytics",
        CUSTOM_WORKOUTS = "custom-workouts", HISTORY = "history", CRASH_REPORTS = "crash-reports";

    /// <summary>
    /// Keep in step with the switches in Writer and Read, which throw for a kind they do not know.
    /// </summary>
    public static IReadOnlyList<string> Kinds { get; } = [PREFERENCES, NEWS_CACHE, ANALYTICS, CUSTOM_WORKOUTS, HISTORY, CRASH_REPORTS];

    /// <summary>
    /// All states are saved under this one id; Read looks it up with SingleOrDefault, which throws
    /// if two workouts carry it.
    /// </summary>
    private const string WorkoutId = CustomWorkoutStore.ID_PREFIX + "interrupted";
    /// <summary>
    /// Loaded at first use, so kinds other than custom workouts do not pay for it.
    /// </summary>
    private static readonly Lazy<CategoriesAccessor> Catalogue = new(CatalogueLoader.LoadShipped);

    /// <summary>A text whose length changes with the state, so that a torn file shows.</summary>
    public static string Payload(int state, int scale) =>
        string.Create(state * 131 % 97 * scale + 8, state, (span, n) =>
        {
            // The state's letter fills the span, then eight digits overwrite its start. Payload(1,
            // 5) is 131 % 97 * 5 + 8 = 178 characters: "00000001" and 170 times 'b'. State 97
            // gives a factor of 0, leaving just the digits.
            span.Fill((char)('a' + n % 26));
            n.TryFormat(span[..8], out _, "D8", System.Globalization.CultureInfo.InvariantCulture);
        });

    /// <summary>Opens the store of <paramref name="kind"/> in <paramref name="data"/> and returns a writer of states.</summary>
    public static Action<int> Writer(string kind, string data)
    {
        switch (kind)
        {
            case PREFERENCES or NEWS_CACHE:
            {
                // A reported problem becomes an exception, so a damaged file cannot pass for an
                // empty one.
                var preferences = StoredPreferences.Open(data, problem => throw new InvalidDataException(problem));
                var (round, text, scale) = keys(kind);
                return n =>
                {
                    // Number and text go in before the one Save, so a file holding the number of
                    // one state and the text of another is an error to Read.
                    preferences.SetInt(round, n);
                    preferences.SetString(text, Payload(n, scale));
                    if (!preferences.Save()) throw new IOException(preferences.SaveProblem);
                };
            }
            case ANALYTICS:
            {
                var store = AnalyticsStore.Open(AnalyticsStore.PathIn(data));
                return n =>
                {
                    store.LogEvent("round", ("n", n));
                    // The store writes what it holds at its next read.
                    _ = store.WaitingCount();
                };
            }
            case CUSTOM_WORKOUTS:
            {
                var store = new CustomWorkoutStore(data, Catalogue.Value);
                // Lends its difficulty and moves to each written workout; only name and
                // description carry the state.
                var shipped = WorkoutLoader.LoadShipped(Catalogue.Value).trainingPrograms[1];
                return n =>
                {
                    var workout = new TrainingProgramsData(WorkoutId, "Round " + n, shipped.difficulty, Payload(n, 3), shipped.tpmoves);
                    if (!store.Save(workout)) throw new IOException("The workout was not saved.");
                };
            }
            case HISTORY:
            {
                var history = new TrainingHistory(data, () => DateTime.UtcNow);
                return n => history.Record(TrainingHistory.KIND_WORKOUT, "Round " + n, n, ["jab", "cross"]);
            }
            case CRASH_REPORTS:
            {
                var reports = new CrashReports(data);
                // The line break after the number is what Read uses to find its end.
                return n => reports.Write("Round " + n + "\n" + Payload(n, 20), new Dictionary<string, string>(), []);
            }
            default: throw new ArgumentException($"No store '{kind}'.");
        }
    }

    /// <summary>The state the store of <paramref name="kind"/> holds in <paramref name="data"/>.</summary>
    public static int Read(string kind, string data)
    {
        switch (kind)
        {
            case PREFERENCES or NEWS_CACHE:
            {
                var preferences = StoredPreferences.Open(data, problem => throw new InvalidDataException(problem));
                var (round, text, scale) = keys(kind);
                var n = preferences.GetInt(round);
                // Zero means no state was stored, so there is no text to compare.
                if (n != 0 && preferences.GetString(text) != Payload(n, scale)) throw new InvalidDataException($"State {n} with the text of another.");
                return n;
            }
            case ANALYTICS:
            {
                using var store = AnalyticsStore.Open(AnalyticsStore.PathIn(data));
                var events = store.Events().Where(e => e.Name == "round").Select(e => int.Parse(e.Parameters["n"], System.Globalization.CultureInfo.InvariantCulture)).ToList();
                // Events must be numbered 1, 2, 3 in order, which makes their count the last
                // state. Rounds 1, 2, 4 fail at the third event.
                for (var i = 0; i < events.Count; i++)
                    if (events[i] != i + 1) throw new InvalidDataException($"Event {i + 1} of the rounds is round {events[i]}.");
                return events.Count;
            }
            case CUSTOM_WORKOUTS:
            {
                var store = new CustomWorkoutStore(data, Catalogue.Value);
                var workouts = new TPsAccessor();
                store.LoadInto(workouts);
                // Loading collects problems in a list, so without this check an unreadable workout
                // could look like state 0.
                if (store.Problems.Count > 0) throw new InvalidDataException(string.Join("; ", store.Problems));
                var workout = workouts.trainingPrograms.SingleOrDefault(w => w.id == WorkoutId);
                if (workout is null) return 0;
                var n = int.Parse(workout.name["Round ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                if (workout.description != Payload(n, 3)) throw new InvalidDataException($"Workout state {n} with the text of another.");
                return n;
            }
            case HISTORY:
            {
                var rows = new TrainingHistory(data, () => DateTime.UtcNow).Rows();
                // The same rule as for analytics: row i must be named for round i + 1, so a lost
                // or repeated row throws.
                for (var i = 0; i < rows.Count; i++)
                    if (rows[i].Name != "Round " + (i + 1)) throw new InvalidDataException($"History row {i + 1} is '{rows[i].Name}'.");
                return rows.Count;
            }
            case CRASH_REPORTS:
            {
                var text = new CrashReports(data).LastReport();
                if (text is null) return 0;
                // The number lies between "Round ", six characters long, and the next line break.
                // If either is missing the index is -1 and the search or the slice throws, so a
                // report torn there is not taken for a state.
                var at = text.IndexOf("Round ", StringComparison.Ordinal);
                var end = text.IndexOf('\n', at);
                var n = int.Parse(text[(at + 6)..end], System.Globalization.CultureInfo.InvariantCulture);
                // Searched for rather than compared, since the payload is only part of the
                // report's text.
                if (!text.Contains(Payload(n, 20), StringComparison.Ordinal)) throw new InvalidDataException($"Crash report {n} is cut short.");
                return n;
            }
            default: throw new ArgumentException($"No store '{kind}'.");
        }
    }

    /// <summary>
    /// Both kinds live in the same preferences, under separate keys. The scale sets how long the
    /// text can get: up to 96 * 300 + 8 = 28808 characters for the news cache, 488 for the other.
    /// </summary>
    private static (string Round, string Text, int Scale) keys(string kind) =>
        kind == NEWS_CACHE ? ("interrupted.newsRound", Tarsel.Config.PP.CACHED_NEWS, 300) : ("interrupted.round", "interrupted.text", 5);
}
