/*
 * Checks how workouts are read from JSON: the shipped set as a whole, then short texts written
 * here to bring out each complaint, then rounds. `WorkoutLoader.Parse` takes pairs of file name
 * and text together with the catalogue that the move names are looked up in. It returns the
 * workouts, or throws one `WorkoutException` whose message gathers the problems of the files. No
 * app is started; the tests share nothing but the `catalogue` helper.
 */
using Korvo.Catalogue;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class WorkoutLoaderTests : AppTestBase
{
    /// <summary>
    /// The real catalogue, so "jab" and "cross" are found and "nope" is not.
    /// </summary>
    private static CategoriesAccessor catalogue() => CatalogueLoader.LoadShipped();

    [Fact]
    public void The_shipped_workouts_cover_what_a_trainee_looks_for_and_use_only_catalogue_moves()
    {
        var all = WorkoutLoader.LoadShipped(catalogue()).trainingPrograms;
        Assert.True(all.Count >= 8);
        Assert.Contains(all, w => w.IsWarmup);
        // Each word needs at least one workout, but one workout may serve several: a name with
        // "kickboxing" also holds "boxing".
        foreach (var words in new[] { "boxing", "kickboxing", "defence", "knees", "20-minute", "combinations", "spinning" })
            Assert.Contains(all, w => w.name.Contains(words, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(all.Count, all.Select(w => w.id).Distinct().Count());
        foreach (var w in all)
        {
            // The id is passed as the failure message, to tell which workout of the loop broke the
            // rule.
            Assert.False(string.IsNullOrWhiteSpace(w.description), w.id);
            Assert.InRange(w.difficulty, 1, 3);
            Assert.False(w.tpmoves[0].isBreak, w.id);
            Assert.All(w.tpmoves, e => Assert.True(e.isBreak || e.move is not null));
            // Rest is part of a coach's plan: every workout longer than a warm-up has a break.
            if (!w.IsWarmup) Assert.Contains(w.tpmoves, e => e.isBreak);
        }
        var mixed = all.Single(w => w.name.Contains("20-Minute", StringComparison.Ordinal));
        // The steps must be made before the length is asked for, since the total is taken from
        // them and takes in the warm-up.
        mixed.GenerateSteps(WorkoutLoader.WarmupMove());
        // That is 1080 to 1320 seconds, two minutes either way of the promised twenty.
        Assert.InRange(mixed.TotalWorkoutDuration(), 18 * 60, 22 * 60);
    }

    [Fact]
    public void Every_problem_of_every_file_is_named_by_file_and_entry()
    {
        // The order matters: the first file is sound and takes the id "a", so the second is the
        // one blamed for using it again. The third breaks a different rule in almost each field
        // and entry. The last is well-formed JSON, but its escape is half of a surrogate pair and
        // stands for no character.
        var sources = new[]
        {
            ("a.json", """{ "id": "a", "name": "A", "difficulty": 1, "description": "", "entries": [ { "move": "jab", "duration": 30 } ] }"""),
            ("b.json", """
                { "id": "a", "name": "B", "difficulty": 1, "description": "", "entries": [ { "move": "jab", "duration": 30 } ] }
                """),
            ("c.json", """
                { "id": "c d", "name": "", "difficulty": 7, "description": "", "colour": 1,
                  "entries": [ { "break": 30 }, { "move": "nope", "duration": 30 }, { "move": "jab", "duration": 0 }, { "break": 30, "move": "jab" } ] }
                """),
            ("d.json", "{ not json"),
            ("e.json", """{ "id": "e", "name": "E\ud800", "difficulty": 1, "description": "", "entries": [ { "move": "jab", "duration": 30 } ] }"""),
        };
        // One exception has to carry it all: a file that can't be read as JSON must not stop the
        // next one from being checked.
        var e = Assert.Throws<WorkoutException>(() => WorkoutLoader.Parse(sources, catalogue()));
        // Entries are counted from 1 in these messages. Only the listed texts are looked for, so
        // further problems in the message would not fail the test.
        foreach (var expected in new[]
        {
            "b.json: id \"a\" is already used by a.json",
            "c.json: unknown field \"colour\"",
            "c.json: \"id\" may hold only letters",
            "c.json: \"name\" must not be empty",
            "c.json: \"difficulty\" must be 1 (easy), 2 (medium) or 3 (hard)",
            "c.json: entry 2: unknown move \"nope\"",
            "c.json: entry 3: \"duration\" must be whole seconds from 1 to 600",
            "c.json: entry 4: a break takes only \"break\" (its seconds), not \"move\"",
            "c.json: entry 1: a workout must begin with a move, not a break",
            "d.json: invalid JSON at line 1",
            "e.json: holds text that is not valid Unicode",
        })
            Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Rounds_repeat_the_entries_with_their_rest_between_and_are_checked_like_the_rest()
    {
        var workout = WorkoutLoader.Parse([("r.json", """
            { "id": "r", "name": "R", "difficulty": 2, "description": "", "rounds": 3, "roundRest": 45,
              "entries": [ { "move": "jab", "duration": 20 }, { "break": 10 }, { "move": "cross", "duration": 20 } ] }
            """)], catalogue()).trainingPrograms[0];
        // `RoundEntries` holds the three entries of a single round, while `tpmoves` holds the
        // rounds written out.
        Assert.Equal((3, 45, 3), (workout.Rounds, workout.RoundRest, workout.RoundEntries.Count));
        // Three rounds of three entries with two rests between them make 11 entries. No rest
        // follows the last round.
        Assert.Equal("jab 20s, break 10s, cross 20s, break 45s, jab 20s, break 10s, cross 20s, break 45s, jab 20s, break 10s, cross 20s",
            string.Join(", ", workout.tpmoves));
        // Stored again, the file says the same: one round and the count.
        var again = WorkoutLoader.Parse([("r.json", CustomWorkoutStore.ToJson(workout))], catalogue()).trainingPrograms[0];
        // Parsing makes new entries, so the two lists are compared by their text.
        Assert.Equal(string.Join(", ", workout.tpmoves), string.Join(", ", again.tpmoves));

        // 0 rounds and a rest of 999 seconds fall outside their ranges, and both are reported for
        // the one file. In the second file the 3 is in quotes, and such a text is refused, not
        // converted.
        var e = Assert.Throws<WorkoutException>(() => WorkoutLoader.Parse([("s.json", """
            { "id": "s", "name": "S", "difficulty": 2, "description": "", "rounds": 0, "roundRest": 999,
              "entries": [ { "move": "jab", "duration": 20 } ] }
            """), ("t.json", """{ "id": "t", "name": "T", "difficulty": 2, "description": "", "rounds": "3", "entries": [ { "move": "jab", "duration": 20 } ] }""")],
            catalogue()));
        Assert.Contains("s.json: \"rounds\" must be a whole number from 1 to 20", e.Message);
        Assert.Contains("s.json: \"roundRest\" must be whole seconds from 0 to 300", e.Message);
        Assert.Contains("t.json: \"rounds\" must be a whole number", e.Message);
    }
}
