/*
 * Checks a Camera's matrices, its conversions between screen and world, its viewport and the order
 * in which several cameras draw. Some tests read the camera directly after SetScreenSize. Others
 * step the stage's host for one frame and read what the recording renderer was given, which shows
 * the state that held while drawing and not just what the properties say afterwards.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Tests.Rendering3D;

public class CameraTests
{
    [Fact]
    public void Overridden_matrices_hold_until_reset_then_follow_the_settings_again()
    {
        var stage = new Stage();
        var camera = stage.Camera;
        var odd = Matrix4x4.CreateScale(3f);
        camera.ProjectionMatrix = odd;
        camera.WorldToCameraMatrix = odd;
        // Field of view and position change while both overrides are in place. The overrides must
        // hide these changes, yet the changes must be kept, as the perspective of 20 degrees after
        // the reset shows.
        camera.FieldOfView = 20f;
        camera.Transform.Position += Vector3.UnitX;
        Assert.True(camera.HasProjectionOverride && camera.HasWorldToCameraOverride);
        Assert.Equal(odd, camera.ProjectionMatrix);
        Assert.Equal(odd, camera.WorldToCameraMatrix);

        camera.ResetProjectionMatrix();
        camera.ResetWorldToCameraMatrix();
        Assert.False(camera.HasProjectionOverride || camera.HasWorldToCameraOverride);
        Assert.Equal(camera.DefaultProjectionMatrix, camera.ProjectionMatrix);
        Assert.Equal(camera.DefaultWorldToCameraMatrix, camera.WorldToCameraMatrix);
        Assert.Equal(Projection.Perspective(20f, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane), camera.ProjectionMatrix);
    }

    [Fact]
    public void The_mirror_flips_projection_and_culling_while_on_and_leaves_the_defaults_when_off()
    {
        var stage = new Stage();
        stage.AddBox("box", new Material("grey", Color.White));
        var flip = stage.Camera.SceneObject.AddComponent<FlipPicture>();
        stage.Host.Step();

        var mirrored = stage.LastCamera;
        // With row vectors the scale on the left applies first, so x is negated before projecting.
        // Mirroring reverses the winding of triangles, so each draw must also run with culling
        // inverted or the front faces would vanish.
        Assert.Equal(Matrix4x4.CreateScale(-1f, 1f, 1f) * stage.Camera.DefaultProjectionMatrix, mirrored.Pass.Projection);
        Assert.Equal(mirrored.Draws, mirrored.InvertedDraws);
        Assert.True(mirrored.Draws > 0);
        // The flag belongs to the renderer's world and not to one camera, so it has to be back to
        // false once the frame is over.
        Assert.False(stage.World.InvertCulling);

        flip.Enabled = false;
        stage.Host.Step();
        var normal = stage.LastCamera;
        Assert.Equal(stage.Camera.DefaultProjectionMatrix, normal.Pass.Projection);
        Assert.Equal(stage.Camera.DefaultWorldToCameraMatrix, normal.Pass.WorldToCamera);
        Assert.Equal(0, normal.InvertedDraws);
        Assert.False(stage.Camera.HasProjectionOverride);
        Assert.False(stage.World.InvertCulling);

        flip.Enabled = true;
        stage.Host.Step();
        Assert.Equal(stage.LastCamera.Draws, stage.LastCamera.InvertedDraws);
    }

    [Fact]
    public void A_point_ahead_lands_in_the_middle_and_screen_points_go_back_to_the_same_world_point()
    {
        var stage = new Stage();
        stage.Camera.SetScreenSize(800, 600);
        var middle = stage.Camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Assert.Equal(400f, middle.X, 2);
        Assert.Equal(300f, middle.Y, 2);
        // Z is the distance ahead of the camera in world units, not a 0 to 1 depth.
        Assert.Equal(5f, middle.Z, 3);
        // Up in the world is up on the screen (smaller y), and the camera's right is the screen's right.
        var up = stage.Camera.WorldToScreenPoint(new Vector3(0f, 1.5f, 0f));
        Assert.True(up.Y < 300f);
        // Five units ahead and one to the camera's right, built from the camera's own axes so that
        // it doesn't rest on which way the camera faces.
        var right = stage.Camera.WorldToScreenPoint(stage.Camera.Transform.Position + stage.Camera.Transform.Forward * 5f + stage.Camera.Transform.Right);
        Assert.True(right.X > 400f);

        var back = stage.Camera.ScreenToWorldPoint(new Vector2(123f, 456f), 3f);
        var again = stage.Camera.WorldToScreenPoint(back);
        Assert.Equal(123f, again.X, 2);
        Assert.Equal(456f, again.Y, 2);
        Assert.Equal(3f, again.Z, 3);
    }

    [Fact]
    public void The_viewport_rectangle_sets_the_pixels_and_the_aspect_an_orthographic_size_the_height()
    {
        var stage = new Stage();
        var camera = stage.Camera;
        camera.Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);
        camera.SetScreenSize(1000, 500);
        // The right half of 1000 × 500 starts at x 500 and is 500 × 500, hence an aspect of 1 and
        // not the screen's 2.
        Assert.Equal(new PixelRect(500, 0, 500, 500), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);
        camera.Orthographic = true;
        camera.OrthographicSize = 2f;
        // The orthographic size is half the visible height: with size 2, a point 2 above the axis
        // lands on the top edge, 1 after the division by W.
        var top = Vector4.Transform(new Vector4(0f, 2f, -1f, 1f), camera.ProjectionMatrix);
        Assert.Equal(1f, top.Y / top.W, 4);
        stage.Host.Step();
        // The frame is drawn at the stage's own 1280 × 720 rather than the size set above, so the
        // right half is 640 wide from x 640.
        Assert.Equal(new PixelRect(640, 0, 640, 720), stage.LastCamera.Pass.Viewport);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_disabled_camera_draws_nothing()
    {
        var stage = new Stage();
        var second = stage.Game.CreateObject("Overlay camera").AddComponent<Camera>();
        second.Depth = -1f;
        // A narrow view gives this camera a projection unlike the stage camera's, so the test can
        // tell which of the two drew first.
        second.FieldOfView = 10f;
        stage.Host.Step();
        Assert.Equal(2, stage.Renderer.CameraCount);
        Assert.Equal(second.DefaultProjectionMatrix, stage.Renderer.CameraAt(0).Pass.Projection);
        second.Enabled = false;
        stage.Host.Step();
        Assert.Equal(1, stage.Renderer.CameraCount);
    }
}
