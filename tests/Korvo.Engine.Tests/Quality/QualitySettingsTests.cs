/*
 * Checks the list of quality levels, how a chosen level or frame rate is clamped and announced,
 * and what a level changes in the drawing. The first tests need just a Game and its Quality
 * object. The last two build a Stage with figures, set a level, step the host one frame and read
 * the result from the recorded camera or the figure's renderer, since a level shows its effect
 * when a frame is drawn.
 */
using System.Numerics;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Quality;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Tests.Animation;
using Korvo.Engine.Tests.Rendering3D;

namespace Korvo.Engine.Tests.Quality;

public class QualitySettingsTests
{
    [Fact]
    public void The_levels_run_from_very_low_to_ultra_and_a_new_engine_starts_at_the_top()
    {
        var quality = new Game().Quality;
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], quality.Names);
        Assert.Equal(quality.Count - 1, quality.Level);
        Assert.Same(RenderDetail.High, quality.Detail);
        Assert.Same(RenderDetail.Low, quality.Levels[0].Detail);
        Assert.Equal(60, quality.TargetFrameRate);
        Assert.Equal([30, 40, 50, 60, QualitySettings.Uncapped], QualitySettings.OfferedFrameRates);
    }

    [Fact]
    public void Each_step_up_costs_at_least_as_much_in_every_respect()
    {
        var levels = new Game().Quality.Levels;
        for (var i = 1; i < levels.Count; i++)
        {
            var (a, b) = (levels[i - 1].Detail, levels[i].Detail);
            // Numbers may stay level or rise. For the switches, !a || b reads "if the lower level
            // has it, so does the higher", so a feature may come on along the way but not go off
            // again. The last check demands that neighbours differ in something.
            Assert.True(b.RenderScale >= a.RenderScale, levels[i].Name);
            Assert.True(b.MeshDetail >= a.MeshDetail, levels[i].Name);
            Assert.True(!a.Antialiasing || b.Antialiasing, levels[i].Name);
            Assert.True(!a.PerPixelLighting || b.PerPixelLighting, levels[i].Name);
            Assert.True(!a.Highlights || b.Highlights, levels[i].Name);
            Assert.True(!a.SoftShadows || b.SoftShadows, levels[i].Name);
            Assert.True(!a.DepthPrepass || b.DepthPrepass, levels[i].Name);
            Assert.NotEqual(a, b);
        }
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(-3, 0)]
    [InlineData(99, 5)]
    public void Setting_a_level_keeps_it_within_the_list(int asked, int expected)
    {
        var quality = new Game().Quality;
        quality.SetQualityLevel(asked);
        Assert.Equal(expected, quality.Level);
    }

    [Fact]
    public void Stepping_stops_at_either_end_and_each_real_change_is_told_once()
    {
        var quality = new Game().Quality;
        var changes = 0;
        quality.Changed += () => changes++;
        // A new engine is already at the top level, 5, so this step changes nothing and must not
        // raise Changed.
        quality.IncreaseLevel();
        Assert.Equal(0, changes);
        quality.DecreaseLevel();
        quality.DecreaseLevel();
        Assert.Equal(3, quality.Level);
        // Level 3 and 60 frames are the values already in force, so the count stays at the 2 made
        // by the steps from 5 to 4 and 4 to 3.
        quality.SetQualityLevel(3);
        quality.TargetFrameRate = 60;
        Assert.Equal(2, changes);
        quality.TargetFrameRate = 30;
        // Going from 60 to 30 and from 30 to uncapped are two real changes, which brings the count
        // to 4.
        quality.TargetFrameRate = -1;
        Assert.Equal(QualitySettings.Uncapped, quality.TargetFrameRate);
        Assert.Equal(4, changes);
        // The lookup ignores case, and an unknown name gives -1 rather than an exception.
        Assert.Equal(0, quality.IndexOf("very low"));
        Assert.Equal(-1, quality.IndexOf("Cinematic"));
    }

    [Fact]
    public void The_level_decides_the_figures_meshes_shadows_and_the_see_through_figures_depth_pass()
    {
        var stage = new Stage();
        var figures = new[] { FigureFixtures.Solid, FigureFixtures.SeeThrough }
            .Select(s => Figure.Create(stage.Game, s, MotionFixtures.ShippedLibrary)).ToArray();
        foreach (var f in figures) Transform3D.Of(f.Root).LocalPosition = new Vector3(f == figures[0] ? -1f : 1f, 0f, 0f);
        var quality = stage.Game.Quality;

        (int Triangles, int Shadows, int DepthOnly, RenderDetail Detail) draw(int level)
        {
            quality.SetQualityLevel(level);
            // The recorded camera belongs to the last frame drawn, so a step is needed after the
            // level is set and before anything is read.
            stage.Host.Step();
            var c = stage.LastCamera;
            var shadows = c.Materials.Count(m => m == figures[0].Shadow.Material || m == figures[1].Shadow.Material);
            // Counting dynamic meshes alone keeps other geometry out of the sum.
            var triangles = c.Meshes.Where(m => m.IsDynamic).Sum(m => m.TriangleCount);
            return (triangles, shadows, c.DepthOnlyDraws, c.Pass.Detail);
        }

        var lowest = draw(0);
        var medium = draw(2);
        var highest = draw(quality.Count - 1);
        Assert.Same(RenderDetail.Low, lowest.Detail);
        Assert.Same(RenderDetail.High, highest.Detail);
        Assert.True(lowest.Triangles < medium.Triangles && medium.Triangles < highest.Triangles,
            $"{lowest.Triangles} < {medium.Triangles} < {highest.Triangles}");
        Assert.Equal((0, 2), (lowest.Shadows, highest.Shadows));
        Assert.Equal(0, lowest.DepthOnly);
        // One depth-only draw per slot comes from the see-through figure alone; if the solid one
        // had a depth pass too, the count would be twice this.
        Assert.Equal(FigureSlots.Count, highest.DepthOnly);
    }

    [Fact]
    public void A_mesh_detail_level_is_built_only_when_it_is_first_drawn()
    {
        var stage = new Stage();
        var figure = Figure.Create(stage.Game, FigureFixtures.Solid, MotionFixtures.ShippedLibrary);
        stage.Game.Quality.SetQualityLevel(0);
        stage.Host.Step();
        var renderer = figure.Renderer;
        // Drawing at level 0 builds the first mesh detail and leaves the other two unbuilt, so
        // their cost is not paid until a higher level is drawn.
        Assert.Equal([true, false, false], Enumerable.Range(0, renderer.LodCount).Select(renderer.IsBuilt));
        stage.Game.Quality.SetQualityLevel(stage.Game.Quality.Count - 1);
        stage.Host.Step();
        Assert.True(renderer.IsBuilt(RenderDetail.FinestMesh));
    }
}
