using Korvo.Catalogue;
using Korvo.Testing;

namespace Korvo.Tests.Viewer;

public sealed class AllocationTests : AppTestBase
{
    [Fact]
    public void A_steady_frame_of_the_viewer_playing_three_figures_allocates_nothing()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation(new MoveData().Setup("train04", "train04", "train04", 1, "fighter1,fighter2,shadow1", ""));
        var seconds = stage.Viewer.Motions["train04"].Length;
        stage.Step((int)(seconds * 60f) + 30); // past a loop of the clip and the pop-in

        // A whole loop, wrap included.
        Assert.Equal(0, SteadyAllocation.Bytes(() => stage.Step((int)(seconds * 60f) + 30)));
    }
}
