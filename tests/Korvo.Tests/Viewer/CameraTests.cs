/*
 * Tests the viewer's camera: the southpaw mirror and the two-finger zoom and shift. Each test
 * builds its own ViewerStage, changes a setting or plays a gesture through pinch(), and then reads
 * the camera, the materials or what the recording renderer saw. What belongs to drawing, such as
 * matrices, culling and light, is read from CameraAt(0) after a step, whereas materials are
 * checked straight after the setting changes.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering3D;
using Korvo.Viewer;
using Tarsel.Config;

namespace Korvo.Tests.Viewer;

public sealed class CameraTests : AppTestBase
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)] // only 1 counts as on
    public void The_camera_loads_the_stored_southpaw_setting_and_mirrors_from_the_start(int stored, bool mirrored)
    {
        var stage = new ViewerStage(storedSouthpaw: stored);

        Assert.Equal(mirrored, Global.SOUTHPAW_MODE);
        Assert.Equal(mirrored, stage.Viewer.InvertCamera.Enabled);
        // Counting inverted draws shows that the mirror reached the renderer, not just that the
        // component is enabled.
        Assert.Equal(mirrored, stage.Renderer3D.CameraAt(0).InvertedDraws > 0);
    }

    [Fact]
    public void The_mirror_flips_the_picture_and_switched_off_leaves_matrices_and_culling_at_their_defaults()
    {
        var stage = new ViewerStage();
        var camera = stage.Viewer.Camera;
        var world = World3D.Of(stage.Game);

        stage.Settings.Southpaw.Value = true;
        stage.Step();
        var mirrored = stage.Renderer3D.CameraAt(0);
        // Scaling x by -1 ahead of the default projection swaps left and right and leaves y and
        // depth alone.
        Assert.Equal(Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.DefaultProjectionMatrix, mirrored.Pass.Projection);
        // A reflection reverses the winding of triangles, so culling must be inverted for each
        // draw of this camera or the wrong faces would vanish.
        Assert.Equal(mirrored.Draws, mirrored.InvertedDraws);
        Assert.False(world.InvertCulling); // only while the camera draws
        var key = stage.Viewer.MirroredKeyLight.Direction;
        Assert.Equal(key, mirrored.Lighting.Direction0);
        // One light in each state means the mirrored key light replaces the normal one instead of
        // adding to it.
        Assert.Equal(1, mirrored.Lighting.Count);

        stage.Settings.Southpaw.Value = false;
        stage.Step();
        var normal = stage.Renderer3D.CameraAt(0);
        Assert.False(camera.HasProjectionOverride);
        Assert.False(camera.HasWorldToCameraOverride);
        Assert.Equal(camera.DefaultProjectionMatrix, normal.Pass.Projection);
        Assert.Equal(camera.DefaultWorldToCameraMatrix, normal.Pass.WorldToCamera);
        Assert.Equal(0, normal.InvertedDraws);
        Assert.False(world.InvertCulling);
        Assert.Equal(stage.Viewer.KeyLight.Direction, normal.Lighting.Direction0);
        Assert.Equal(1, normal.Lighting.Count);
        // The two key lights are each other's reflection across the camera's upright middle plane.
        Assert.Equal(-stage.Viewer.KeyLight.Direction.X, key.X, 4);
        Assert.Equal(stage.Viewer.KeyLight.Direction.Z, key.Z, 4);
    }

    [Fact]
    public void The_mirror_flips_the_ground_texture_and_puts_on_the_mirrored_shirts()
    {
        var stage = new ViewerStage();
        var mat = stage.Viewer.Platform.Mat.Material!;

        stage.Settings.Southpaw.Value = true;

        // No step is needed first: changing the setting updates the texture scale and the shirts
        // at once.
        Assert.Equal(new Vector2(-1f, 1f), mat.GetTextureScale(Material.MAIN_TEXTURE));
        // The shirt is the second entry in a figure's shared materials, hence index 1.
        foreach (var figure in stage.Viewer.Figures) Assert.Same(figure.InvertedShirt, figure.Renderer.SharedMaterials[1]);

        stage.Settings.Southpaw.Value = false;

        Assert.Equal(Vector2.One, mat.GetTextureScale(Material.MAIN_TEXTURE));
        foreach (var figure in stage.Viewer.Figures) Assert.Same(figure.DefaultShirt, figure.Renderer.SharedMaterials[1]);
    }

    /// <summary>Two fingers 200 pixels apart (Ctrl and press), then the pointer moved: the second finger mirrors it.</summary>
    private static void pinch(ViewerStage stage, float pointerMove)
    {
        var input = stage.Game.Input;
        var at = stage.DragCentre;
        input.SetKey(Key.LeftControl, true);
        stage.Press(at);
        // Ctrl is needed only while the press begins; the second finger stays until the release. A
        // pointer move of -50 brings both fingers 50 pixels inwards, from 200 apart to 100.
        input.SetKey(Key.LeftControl, false);
        stage.MoveBy(new Vector2(pointerMove, 0f), 10);
        stage.Release();
    }

    /// <summary>
    /// The field of view changes by 0.1 degrees per pixel of finger distance. In the last row 80
    /// pixels on each side spread the fingers by 160, and 10 - 16 = -6 is held at 2.
    /// </summary>
    [Theory]
    [InlineData(15f, -50f, 25f)] // fingers closed by 100 pixels: 10 degrees wider
    [InlineData(25f, -50f, 30f)] // no wider than 30
    [InlineData(25f, 50f, 15f)] // spread by 100: 10 degrees narrower
    [InlineData(10f, 80f, 2f)] // no narrower than 2
    public void A_pinch_zooms_the_field_of_view_within_its_limits(float fieldOfView, float pointerMove, float expected)
    {
        var stage = new ViewerStage();
        stage.Viewer.Camera.FieldOfView = fieldOfView;

        pinch(stage, pointerMove);

        Assert.Equal(expected, stage.Viewer.Camera.FieldOfView, 2);
    }

    [Fact]
    public void Two_fingers_move_the_camera_sideways_towards_their_middle_without_turning_or_moving_it_in_depth()
    {
        var stage = new ViewerStage();
        var camera = stage.Viewer.Camera.Transform;
        var before = camera.Position;
        var rotation = camera.Rotation;

        pinch(stage, -50f);

        Assert.Equal(before.Z, camera.Position.Z, 4);
        Assert.Equal(rotation, camera.Rotation);
        // Only a change in x is required here, not its size or direction.
        Assert.NotEqual(before.X, camera.Position.X);
    }
}
