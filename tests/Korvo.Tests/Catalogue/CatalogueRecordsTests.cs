/*
 * Tests the catalogue records by themselves, built by hand and without JSON. SortMoves must be
 * stable, CategoriesAccessor.Setup must apply it to its categories, and the accessor hands out
 * lists that callers cannot change.
 */
using Korvo.Catalogue;
using Korvo.Viewer;

namespace Korvo.Tests.Catalogue;

public class CatalogueRecordsTests : CatalogueTestBase
{
    [Fact]
    public void SortMoves_orders_by_difficulty_and_keeps_equal_ones_in_their_order()
    {
        // a and c tie at 3, so they must stay in that order behind b (1) and d (2).
        CategoryData category = Category("Mixed", Move("a", 3), Move("b", 1), Move("c", 3), Move("d", 2));

        category.SortMoves();

        Assert.Equal(["b", "d", "a", "c"], Ids(category.moves));
    }

    [Fact]
    public void SortMoves_stays_stable_on_a_long_list()
    {
        // Short lists would pass with an unstable sort too: it falls back to insertion sort.
        MoveData[] moves = Enumerable.Range(0, 60).Select(i => Move(i.ToString("D2"), (i * 7 % 5) % 4 + 1)).ToArray();
        // The difficulties repeat as 1, 3, 1, 2, 4, which gives 24 moves of difficulty 1 and 12 of
        // each other value: plenty of ties to mix up.
        CategoryData category = Category("Many", moves);

        category.SortMoves();

        for (int i = 1; i < category.moves.Count; i++)
        {
            MoveData before = category.moves[i - 1], after = category.moves[i];
            // Ids are two digits wide, so their ordinal order is the order of creation ("02"
            // before "10"). Within one difficulty they must therefore rise.
            Assert.True(before.difficulty < after.difficulty
                || (before.difficulty == after.difficulty && string.CompareOrdinal(before.animationName, after.animationName) < 0),
                $"{before.animationName} ({before.difficulty}) before {after.animationName} ({after.difficulty})");
        }
    }

    [Fact]
    public void Move_setup_fills_every_field_and_reads_the_model_list()
    {
        MoveData move = new MoveData().Setup("jab_parry", "Parry the Jab", "Jab Parry", 2, "fighter1,fighter2", "<i>Tap</i> it.");

        Assert.Equal(("jab_parry", "Parry the Jab", "Jab Parry", 2, "<i>Tap</i> it."),
            (move.animationName, move.displayName, move.buttonName, move.difficulty, move.hinttext));
        // The comma-separated text becomes enum values in the order given, whatever its letter
        // case.
        Assert.Equal([AnimationModel.FIGHTER1, AnimationModel.FIGHTER2], move.animatedModels);
    }

    [Fact]
    public void Accessor_setup_sorts_every_category_and_exposes_read_only_lists()
    {
        CategoryData kicks = Category("Kicks", Move("roundhouse", 3), Move("front", 1));
        var accessor = new CategoriesAccessor();
        accessor.AddSection(new SectionData().Setup("Basics"));

        accessor.Setup([kicks]);

        Assert.Equal(["front", "roundhouse"], Ids(accessor.Categories[0].moves));
        // The cast matters: a plain List exposed as a read-only interface would accept this Add
        // and let a caller change the catalogue.
        Assert.Throws<NotSupportedException>(() => ((IList<CategoryData>)accessor.Categories).Add(kicks));
        Assert.Throws<NotSupportedException>(() => ((IList<SectionData>)accessor.Sections).Clear());
    }

    [Fact]
    public void FindMove_gives_the_first_match_in_catalogue_order()
    {
        MoveData jab = Move("jab");
        // Two different records share the id jab, so only an identity check can show that the one
        // from Punches was returned.
        var accessor = new CategoriesAccessor().Setup([Category("Punches", Move("cross"), jab), Category("Combos", Move("jab"))]);

        Assert.Same(jab, accessor.FindMove("jab"));
        Assert.Null(accessor.FindMove("hook"));
    }
}
