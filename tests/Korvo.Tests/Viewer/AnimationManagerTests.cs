/*
 * Checks that AnimationManager turns a comma-separated string into models in the order written,
 * and that a piece matching no model name raises an exception.
 */
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

public class AnimationManagerTests : AppTestBase
{
    [Fact]
    public void Reads_one_model_per_piece_in_order_ignoring_case_and_blanks()
    {
        Assert.Equal([AnimationModel.FIGHTER1, AnimationModel.SHADOW1], AnimationManager.GetAnimationModelsFromString("fighter1,shadow1"));
        Assert.Equal([AnimationModel.FIGHTER2, AnimationModel.FIGHTER1], AnimationManager.GetAnimationModelsFromString(" Fighter2 , FIGHTER1"));
    }

    [Theory]
    [InlineData("fighter9", "FIGHTER9")]
    [InlineData("fighter1,", "")] // a trailing comma leaves an empty piece
    [InlineData("", "")]
    [InlineData("1", "1")] // numbers are no model names
    public void A_piece_naming_no_model_fails(string input, string piece)
    {
        var ex = Assert.Throws<UnknownAnimationModelException>(() => AnimationManager.GetAnimationModelsFromString(input));
        // The exception carries the offending piece in upper case, so fighter9 is reported as
        // FIGHTER9 and an empty piece as an empty string.
        Assert.Equal(piece, ex.ModelName);
    }
}
