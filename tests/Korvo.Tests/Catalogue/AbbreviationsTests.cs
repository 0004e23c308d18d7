/*
 * Pins how a button name is shortened for display. ButtonLabel works on the comma-separated pieces
 * of a name, while MoveNameToAbbreviation and TryGetAbbreviation look up one piece in the table.
 */
using Korvo.Catalogue;

namespace Korvo.Tests.Catalogue;

public class AbbreviationsTests : AppTestBase
{
    [Theory]
    [InlineData("Jab, Cross, Hook", "J, Cr, H")]
    [InlineData("jab,cross", "J, Cr")]
    [InlineData("Jab, Cross, Hook (L)", "J, Cr, H(l)")]
    [InlineData("Hook (L), Uppercut (R), Roundhouse Kick (R)", "H(l), Uc(r), Rhk(r)")]
    [InlineData("Lead Hook", "Lead Hook")] // a single move keeps its blank
    [InlineData("Spinning Back Fist", "Spinning Back Fist")]
    [InlineData("Jab, Tornado Kick", "J, TORNADOKICK")] // missing from the table: upper case, with a warning
    public void Button_label(string buttonName, string label)
    {
        // "Hook (L)" must lose its blank to match the table's HOOK(L), and "jab,cross" gains a
        // blank after the comma.
        Assert.Equal(label, Abbreviations.ButtonLabel(buttonName));
    }

    [Theory]
    [InlineData("hook(l)", "H(l)")]
    [InlineData("SpinningBackFist(R)", "Sbf(r)")]
    [InlineData("PUSHROUNDHOUSEKICKHIGH(L)", "Prhkh(l)")]
    [InlineData("Hook (L)", "HOOK (L)")] // matched exactly: blanks are removed by the label rule, not here
    public void Move_name_to_abbreviation(string name, string abbreviation)
    {
        // Letter case is ignored, blanks are not: a missed name comes back in upper case.
        Assert.Equal(abbreviation, Abbreviations.MoveNameToAbbreviation(name));
    }

    [Fact]
    public void Try_get_abbreviation_tells_a_missing_name_apart()
    {
        // The result tells a miss from a hit, which the upper-case fallback text cannot.
        Assert.True(Abbreviations.TryGetAbbreviation("uppercutelbow(r)", out string found));
        Assert.Equal("Ucel(r)", found);
        Assert.False(Abbreviations.TryGetAbbreviation("UPPERCUTELBOW(L)", out _));
    }
}
