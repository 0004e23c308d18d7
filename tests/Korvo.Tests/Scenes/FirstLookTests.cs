/*
 * Plays moves through the real menu and compares rectangles on the screen, the box around the
 * figures against the parts laid over the view. The box comes from room(), which projects it
 * through the main camera as it stands at that moment, and assertClear() holds it against Covers,
 * so the tests call it again after each change of layout. Clicks are followed by a wait, because a
 * rectangle measured in the middle of an animation proves nothing. The later tests compare the
 * menu, camera and platform with values noted before the change.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.Viewer;

namespace Korvo.Tests.Scenes;

/// <summary>What a new user sees first: the figures clear of everything laid over the view, at any window shape.</summary>
public sealed class FirstLookTests : AppTestBase, IDisposable
{
    private readonly SceneDriver _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Object names must match exactly: assertClear passes over a name it does not find.
    /// </summary>
    private static readonly string[] Covers = ["Titlebar", "HintDisplay", "FavoriteToggle", "BottomControls", "RotateLeftPlace", "RotateRightPlace", "FullScreenToggle"];

    /// <summary>The window rectangle of the figures' room as the camera shows it now.</summary>
    private RectangleF room()
    {
        var camera = _app.Game.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var framing = camera.SceneObject.GetComponent<CameraFraming>()!;
        // The bounds start inside out, so the first corner replaces all four.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Which corner lies outermost on the screen depends on the camera's angle and perspective,
        // so all eight are projected. Width and depth go both ways from the centre but height only
        // upwards from 0, so _centre is the middle of the box's bottom face.
        foreach (var x in new[] { -framing._halfWidth, framing._halfWidth })
            foreach (var y in new[] { 0f, framing._height })
                foreach (var z in new[] { -framing._halfDepth, framing._halfDepth })
                {
                    var p = camera.WorldToScreenPoint(framing._centre + new Vector3(x, y, z));
                    minX = MathF.Min(minX, p.X);
                    maxX = MathF.Max(maxX, p.X);
                    minY = MathF.Min(minY, p.Y);
                    maxY = MathF.Max(maxY, p.Y);
                }
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }

    private void assertClear(string when)
    {
        var box = room();
        var view = _app.Game.FindObject("Main Camera")!.GetComponent<Camera>()!.PixelRect;
        // A figure as tall as a third of the view at the least: framed, not shrunk to nothing.
        Assert.True(box.Height > view.Height / 3f, $"{when}: the figures are only {box.Height} of {view.Height} pixels tall");
        foreach (var name in Covers)
        {
            // A part that is absent or has no screen rectangle in this layout cannot cover
            // anything and is skipped.
            if (_app.Game.FindObject(name)?.GetRectTransform() is not { } rt || !rt.TryGetScreenRect(out var cover)) continue;
            var overlap = RectangleF.Intersect(cover, box);
            // Slivers under one pixel in either direction pass as rounding: an overlap of 0.4 by
            // 300 is accepted, one of 1 by 1 fails.
            Assert.True(overlap.Width < 1f || overlap.Height < 1f, $"{when}: {name} {cover} lies over the figures {box}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 450)]
    [InlineData(1900, 700)]
    [InlineData(1024, 768)]
    public void Title_hint_and_controls_never_cover_the_figures_and_the_view_meets_the_menu(int width, int height)
    {
        _app.Renderer.Width = width;
        _app.Renderer.Height = height;
        _app.Step(2); // the canvas follows the window
        _app.Click("Defence_Button");
        _app.Wait(0.6);
        _app.Click("jab_parry_Button");
        _app.Wait(1.0);
        assertClear($"{width}x{height}");

        var camera = _app.Game.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var menu = _app.Find("MenuPanel").GetRectTransform()!.ScreenRect;
        // The 1.0 is a tolerance of one pixel, not a number of decimals.
        Assert.Equal(menu.Right, camera.PixelRect.X, 1.0);

        _app.Click("HintFoldButton");
        _app.Wait(0.6);
        assertClear($"{width}x{height}, hint folded");

        _app.Click("FullScreenToggle");
        _app.Wait(0.6);
        Assert.Equal(0, camera.PixelRect.X);
        assertClear($"{width}x{height}, full screen");
        // The hint follows the view to the window's left edge.
        Assert.True(_app.Find("HintDisplay").GetRectTransform()!.ScreenRect.X < width / 10f);

        // Back from full screen, the menu is where it was and the view meets it again.
        _app.Back();
        _app.Wait(0.8);
        Assert.Equal(menu, _app.Find("MenuPanel").GetRectTransform()!.ScreenRect);
        Assert.Equal(menu.Right, camera.PixelRect.X, 1.0);
        assertClear($"{width}x{height}, back from full screen");
    }

    [Fact]
    public void Full_screen_and_back_end_with_every_part_in_place_at_a_low_frame_rate()
    {
        var menu = _app.Find("MenuPanel").GetRectTransform()!;
        var camera = _app.Game.FindObject("Main Camera")!.GetComponent<Camera>()!;
        // Compared exactly at the end, so an animation that stops short of its target or runs past
        // it in coarse frames fails the test.
        var before = (menu.AnchoredPosition, camera.Rect);
        _app.Host.FrameTime = 0.1f; // a laptop without a GPU under load

        _app.Click("FullScreenToggle");
        _app.Wait(1.0);
        Assert.Equal(0f, camera.Rect.X);
        Assert.True(menu.ScreenRect.Right <= 0f, $"the menu still shows up to {menu.ScreenRect.Right}");

        _app.Click("FullScreenToggle");
        _app.Wait(1.0);
        Assert.Equal(before, (menu.AnchoredPosition, camera.Rect));
    }

    [Fact]
    public void Reset_view_takes_zoom_pan_turn_and_tilt_back_to_the_moves_view()
    {
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(0.8);
        var camera = _app.Game.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var platform = Transform3D.Of(_app.Game.FindObject("Platform")!);
        var framed = (camera.Transform.Position, camera.FieldOfView, platform.Rotation);

        // Set directly instead of through input, so the reset has to restore the values
        // themselves, whatever changed them.
        camera.FieldOfView -= 6f;
        camera.Transform.Position += new Vector3(0.4f, -0.3f, 0f);
        platform.Rotate(Vector3.UnitY, 50f);
        _app.PressKey(Engine.Input.Key.R);
        _app.Step();

        Assert.Equal(framed.FieldOfView, camera.FieldOfView, 3);
        Assert.True(Vector3.Distance(framed.Position, camera.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value. Equal
        // rotations give 1, and the limit allows about half a degree; a difference of 50 degrees
        // would give cos 25°, about 0.906.
        Assert.True(MathF.Abs(Quaternion.Dot(framed.Rotation, platform.Rotation)) > 0.99999f);
    }
}
