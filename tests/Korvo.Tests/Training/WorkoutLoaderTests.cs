using Korvo.Catalogue;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class WorkoutLoaderTests : AppTestBase
{
    private static CategoriesAccessor catalogue() => CatalogueLoader.LoadShipped();

    [Fact]
    public void The_shipped_workouts_cover_what_a_trainee_looks_for_and_use_only_catalogue_moves()
    {
        var all = WorkoutLoader.LoadShipped(catalogue()).trainingPrograms;
        Assert.True(all.Count >= 8);
        Assert.Contains(all, w => w.IsWarmup);
        foreach (var words in new[] { "boxing", "kickboxing", "defence", "knees", "20-minute", "combinations", "spinning" })
            Assert.Contains(all, w => w.name.Contains(words, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(all.Count, all.Select(w => w.id).Distinct().Count());
        foreach (var w in all)
        {
            Assert.False(string.IsNullOrWhiteSpace(w.description), w.id);
            Assert.InRange(w.difficulty, 1, 3);
            Assert.False(w.tpmoves[0].isBreak, w.id);
            Assert.All(w.tpmoves, e => Assert.True(e.isBreak || e.move is not null));
            // Rest is part of a coach's plan: every workout longer than a warm-up has a break.
            if (!w.IsWarmup) Assert.Contains(w.tpmoves, e => e.isBreak);
        }
        var mixed = all.Single(w => w.name.Contains("20-Minute", StringComparison.Ordinal));
        mixed.GenerateSteps(WorkoutLoader.WarmupMove());
        Assert.InRange(mixed.TotalWorkoutDuration(), 18 * 60, 22 * 60);
    }

    [Fact]
    public void Every_problem_of_every_file_is_named_by_file_and_entry()
    {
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
        var e = Assert.Throws<WorkoutException>(() => WorkoutLoader.Parse(sources, catalogue()));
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
}
