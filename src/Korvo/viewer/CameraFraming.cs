using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>
/// Places the viewing camera so that the figures' room (a box round the platform's centre, as wide as a kick
/// reaches and as tall as a raised guard) fills the part of the camera's view that nothing lies over: the
/// title bar, the hint, the controls and whatever else the scene lists. It frames again whenever that part
/// changes (the window's size, full screen, the hint folding), keeps the field of view it found and leans the
/// camera a little downwards so the mat shows. A pinch zoom moves the camera from there until the next framing;
/// <see cref="Reframe"/> undoes it.
/// </summary>
public sealed class CameraFraming : Component
{
    private const int ITERATIONS = 10;

    public Camera? _camera;

    /// <summary>Half the width of the figures' room, in metres.</summary>
    public float _halfWidth = 1.05f;

    /// <summary>Half its depth (towards the camera and away), in metres.</summary>
    public float _halfDepth = 0.45f;

    /// <summary>The height of the figures' room above the mat, in metres.</summary>
    public float _height = 1.9f;

    /// <summary>Degrees the camera looks down.</summary>
    public float _pitch = 8f;

    /// <summary>Where the figures stand: the platform's centre.</summary>
    public Vector3 _centre = Vector3.Zero;

    /// <summary>What may lie over the view; the figures keep clear of each one that is shown.</summary>
    public RectTransform[] _keepOut = [];

    /// <summary>Room kept free round the figures, in pixels per 1000 pixels of the view's height.</summary>
    public float _margin = 18f;

    private float _restFieldOfView = float.NaN;
    private RectangleF _framedFor;
    private bool _dirty = true;

    /// <summary>The part of the window the figures were last framed into (pixels from the top left).</summary>
    public RectangleF FreeArea => _framedFor;

    /// <summary>Back to the framing: the field of view it started with and the camera placed for the free area.</summary>
    public void Reframe()
    {
        if (_camera is not null && !float.IsNaN(_restFieldOfView)) _camera.FieldOfView = _restFieldOfView;
        _dirty = true;
    }

    protected override void LateUpdate()
    {
        if (_camera is not { } camera) return;
        camera.SetScreenSize(Game.Renderer.Width, Game.Renderer.Height);
        if (float.IsNaN(_restFieldOfView)) _restFieldOfView = camera.FieldOfView;
        var free = freeArea(camera);
        if (!_dirty && free == _framedFor) return;
        _dirty = false;
        _framedFor = free;
        if (free.Width < 1f || free.Height < 1f) return;
        frame(camera, free);
    }

    /// <summary>The camera's view less what lies over it, each cover cut off along the side that leaves the figures the most room.</summary>
    private RectangleF freeArea(Camera camera)
    {
        var pixels = camera.PixelRect;
        var area = new RectangleF(pixels.X, camera.ScreenHeight - pixels.Y - pixels.Height, pixels.Width, pixels.Height);
        foreach (var cover in _keepOut)
        {
            if (!cover.TryGetScreenRect(out var r) || !r.IntersectsWith(area)) continue;
            var best = area;
            var bestScore = -1f;
            consider(RectangleF.FromLTRB(MathF.Max(area.Left, r.Right), area.Top, area.Right, area.Bottom));
            consider(RectangleF.FromLTRB(area.Left, area.Top, MathF.Min(area.Right, r.Left), area.Bottom));
            consider(RectangleF.FromLTRB(area.Left, MathF.Max(area.Top, r.Bottom), area.Right, area.Bottom));
            consider(RectangleF.FromLTRB(area.Left, area.Top, area.Right, MathF.Min(area.Bottom, r.Top)));
            area = best;

            void consider(RectangleF candidate)
            {
                var score = MathF.Min(candidate.Width / (2f * _halfWidth), candidate.Height / _height);
                if (candidate.Width <= 0f || candidate.Height <= 0f || score <= bestScore) return;
                best = candidate;
                bestScore = score;
            }
        }
        var margin = _margin * pixels.Height / 1000f;
        area.Inflate(-MathF.Min(margin, area.Width / 4f), -MathF.Min(margin, area.Height / 4f));
        return area;
    }

    /// <summary>Moves the camera (its direction fixed) until the room's corners fill the free area, touching it on two sides.</summary>
    private void frame(Camera camera, RectangleF free)
    {
        var t = camera.Transform;
        var pitch = _pitch * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var target = _centre + new Vector3(0f, _height / 2f, 0f);
        var distance = 8f;
        t.Position = target - forward * distance;
        t.LookAt(target, Vector3.UnitY);
        var right = t.Right;
        var up = t.Up;
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var pixelHeight = Math.Max(1, camera.PixelRect.Height);
        // The picture may be mirrored: find which way the camera's right moves things on the screen.
        var rightward = camera.WorldToScreenPoint(target + right).X >= camera.WorldToScreenPoint(target).X ? 1f : -1f;

        for (var i = 0; i < ITERATIONS; i++)
        {
            t.Position = target - forward * distance;
            if (!projectRoom(camera, out var box))
            {
                distance *= 1.5f;
                continue;
            }
            var worldPerPixel = 2f * distance * tanHalf / pixelHeight;
            var dx = box.X + box.Width / 2f - (free.X + free.Width / 2f);
            var dy = box.Y + box.Height / 2f - (free.Y + free.Height / 2f);
            // The camera goes the way the picture must not: the room then moves on the screen towards the free area.
            target += right * (rightward * dx * worldPerPixel) - up * (dy * worldPerPixel);
            distance *= MathF.Max(box.Width / free.Width, box.Height / free.Height);
        }
        t.Position = target - forward * distance;
    }

    /// <summary>The screen rectangle of the room's eight corners; false when one lies behind the camera.</summary>
    private bool projectRoom(Camera camera, out RectangleF box)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = _centre + new Vector3((corner & 1) == 0 ? -_halfWidth : _halfWidth, (corner & 2) == 0 ? 0f : _height,
                (corner & 4) == 0 ? -_halfDepth : _halfDepth);
            var s = camera.WorldToScreenPoint(p);
            if (s.Z <= camera.NearClipPlane || float.IsNaN(s.X))
            {
                box = default;
                return false;
            }
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
        }
        box = RectangleF.FromLTRB(minX, minY, maxX, maxY);
        return true;
    }
}
