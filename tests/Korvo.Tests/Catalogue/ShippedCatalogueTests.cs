/*
 * Checks the content of the shipped catalogue for mistakes that the loader lets through, such as
 * an empty hint or a category in no section. Some tests walk all the records; others pin single
 * moves by their id and expect a certain list of fighters. When a rule over all moves fails, the
 * message gives the id of the move.
 */
using Korvo.Catalogue;
using Korvo.Viewer;

namespace Korvo.Tests.Catalogue;

public class ShippedCatalogueTests : CatalogueTestBase
{
    /// <summary>
    /// Loaded again for each test, before the base constructors run, as is usual for a field
    /// initialiser.
    /// </summary>
    private readonly CategoriesAccessor _catalogue = CatalogueLoader.LoadShipped();

    private IEnumerable<MoveData> allMoves => _catalogue.Categories.SelectMany(c => c.moves).Distinct();

    [Fact]
    public void Every_category_stands_in_a_section_and_every_section_has_categories()
    {
        // A loop over an empty list would pass, so emptiness is ruled out first.
        Assert.NotEmpty(_catalogue.Sections);
        foreach (SectionData section in _catalogue.Sections)
            Assert.NotEmpty(section.categories);
        // The loader accepts a category that no section names, so such a slip has to be caught
        // here.
        foreach (CategoryData category in _catalogue.Categories)
            Assert.Contains(_catalogue.Sections, s => s.categories.Contains(category));
    }

    [Fact]
    public void Every_category_has_its_moves_in_ascending_difficulty()
    {
        foreach (CategoryData category in _catalogue.Categories)
        {
            Assert.NotEmpty(category.moves);
            int[] difficulties = category.moves.Select(m => m.difficulty).ToArray();
            // Compares the list with a sorted copy of itself, so equal neighbours are fine. The
            // accessor sorts during its setup; this checks the loaded result, not the order in the
            // JSON.
            Assert.Equal(difficulties.Order(), difficulties);
        }
    }

    [Fact]
    public void Every_move_has_models_texts_and_a_known_difficulty()
    {
        foreach (MoveData move in allMoves)
        {
            Assert.NotEmpty(move.animatedModels);
            // An enum variable can hold a number that has no named member; IsDefined rules that
            // out.
            Assert.All(move.animatedModels, m => Assert.True(Enum.IsDefined(m)));
            Assert.False(string.IsNullOrWhiteSpace(move.displayName), move.animationName);
            Assert.False(string.IsNullOrWhiteSpace(move.buttonName), move.animationName);
            // The loader takes an empty hint, so only this line demands one.
            Assert.False(string.IsNullOrWhiteSpace(move.hinttext), move.animationName);
            Assert.InRange(move.difficulty, 1, 4);
        }
    }

    [Fact]
    public void Every_piece_of_a_combination_has_an_abbreviation()
    {
        // Only names with a comma are shortened on buttons; a single move keeps its full text and
        // needs no entry in the table.
        MoveData[] combinations = allMoves.Where(m => m.buttonName.Contains(',')).ToArray();
        Assert.NotEmpty(combinations);
        foreach (MoveData combination in combinations)
        {
            // Blanks go because the table has none: "Hook (L)" is looked up as "Hook(L)". A piece
            // that is missing would show on the button in upper case.
            foreach (string piece in combination.buttonName.Replace(" ", "").Split(','))
                Assert.True(Abbreviations.TryGetAbbreviation(piece, out _), $"{combination.animationName}: {piece}");
        }
    }

    [Theory]
    [InlineData("jab")]
    [InlineData("cross")]
    [InlineData("lead_hook")]
    [InlineData("rear_uppercut")]
    [InlineData("front_kick")]
    [InlineData("roundhouse_kick")]
    [InlineData("rear_elbow")]
    public void The_animated_techniques_are_single_fighter_moves(string animationName)
    {
        // FindMove gives null for an unknown id, so a renamed move fails at the next line.
        // Favourites are stored by this id too, and a renamed one would no longer match.
        MoveData? move = _catalogue.FindMove(animationName);
        Assert.NotNull(move);
        Assert.Equal([AnimationModel.FIGHTER1], move.animatedModels);
    }

    [Theory]
    [InlineData("lead_knee")]
    [InlineData("knee_clinch")]
    [InlineData("double_knee")]
    [InlineData("leg_sweep")]
    public void Techniques_with_a_partner_show_both_fighters(string animationName)
    {
        MoveData? move = _catalogue.FindMove(animationName);
        Assert.NotNull(move);
        // The order counts as well: the first fighter must be listed before the second.
        Assert.Equal([AnimationModel.FIGHTER1, AnimationModel.FIGHTER2], move.animatedModels);
    }

    [Fact]
    public void The_defence_is_performed_by_the_first_fighter_against_the_second()
    {
        MoveData? parry = _catalogue.FindMove("jab_parry");
        Assert.NotNull(parry);
        // The parry needs both figures, as the defender has to have an attacker to answer.
        Assert.Equal([AnimationModel.FIGHTER1, AnimationModel.FIGHTER2], parry.animatedModels);
    }
}
