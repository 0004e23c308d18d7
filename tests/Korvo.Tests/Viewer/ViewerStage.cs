using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Animation;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.UI;
using Korvo.Scenes;
using Korvo.Tests.Support;
using Korvo.Viewer;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Viewer;

/// <summary>The whole viewer in a headless engine of 1920 × 1080 pixels, stepped at 1/60 s.</summary>
internal sealed class ViewerStage
{
    private static readonly Lazy<MotionLibrary> Motions = new(ViewerRig.LoadShippedMotions);

    public ViewerStage(float dpi = 320f, int storedSouthpaw = 0, ViewportRect? viewport = null, Action<ViewerHandles>? beforeStart = null)
    {
        Preferences.SetInt(Tarsel.Config.PP.SOUTHPAW_MODE, storedSouthpaw);
        var facts = new ApplicationFacts("Korvo", "1.0", "", "");
        AppRuntime.Install(Preferences, facts);
        Settings = new UserSettings(Preferences);
        var services = new ServiceCollection().AddSingleton(facts).AddSingleton(Settings)
            .AddSingleton<TarselAnalytics.IAnalyticsService>(new TarselAnalytics.DummyAnalyticsService()).BuildServiceProvider();
        Game = new Game(new HeadlessRenderer(1920, 1080), services);
        AppRuntime.InstallGame(Game);
        Game.Input.Screen.ReportedDpi = dpi;
        Canvas = Game.CreateCanvas("Canvas");
        Viewer = ViewerRig.Build(Game, Canvas.RectTransform, viewport ?? ViewportRect.Full, Motions.Value);
        DefaultRotation = Engine.Rendering3D.Transform3D.Of(Viewer.Platform.Root).Rotation;
        beforeStart?.Invoke(Viewer);
        Host = new HeadlessHost(Game);
        Host.Step(2);
    }

    public MemoryPreferences Preferences { get; } = new();
    public UserSettings Settings { get; }
    public Game Game { get; }
    public Canvas Canvas { get; }
    public ViewerHandles Viewer { get; }
    public HeadlessHost Host { get; }
    public MultipleAnimatorsManager Player => Viewer.Player;
    public HeadlessRenderer3D Renderer3D => (HeadlessRenderer3D)World3D.Of(Game).Renderer;

    /// <summary>The middle of the drag area in window pixels.</summary>
    public Vector2 DragCentre
    {
        get
        {
            var r = Viewer.DragArea.ScreenRect;
            return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(Vector2 at)
    {
        Game.Input.SetPointerPosition(at);
        Game.Input.SetPointerButton(PointerButton.Primary, true);
        Step();
    }

    /// <summary>Moves the held pointer by <paramref name="delta"/> window pixels in equal steps, one per frame.</summary>
    public void MoveBy(Vector2 delta, int frames)
    {
        var from = Game.Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Game.Input.SetPointerPosition(from + delta * i / frames);
            Step();
        }
    }

    public void Release()
    {
        Game.Input.SetPointerButton(PointerButton.Primary, false);
        Step();
    }

    /// <summary>The platform's turn about its own up axis since it was built, in degrees (−180 to 180).</summary>
    public float PlatformTurn
    {
        get
        {
            var t = Viewer.Platform.Root;
            var now = Engine.Rendering3D.Transform3D.Of(t).Rotation;
            var relative = Quaternion.Inverse(DefaultRotation) * now;
            return Angles.AboutAxis(relative, Vector3.UnitY);
        }
    }

    /// <summary>The platform's rotation as the scene built it.</summary>
    public Quaternion DefaultRotation { get; }

    /// <summary>How far the platform's up axis leans from the world's up, towards the camera (+) or away (−), in degrees.</summary>
    public float PlatformLeanTowardsCamera
    {
        get
        {
            var up = Engine.Rendering3D.Transform3D.Of(Viewer.Platform.Root).Up;
            // The camera looks from −Z: leaning towards it means the up axis points to −Z.
            return MathF.Atan2(-up.Z, up.Y) * 180f / MathF.PI;
        }
    }
}

internal static class Angles
{
    /// <summary>The signed angle of a rotation about an axis, in degrees (−180 to 180), for rotations about that axis.</summary>
    public static float AboutAxis(Quaternion q, Vector3 axis)
    {
        var along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        var angle = 2f * MathF.Atan2(along, q.W) * 180f / MathF.PI;
        if (angle > 180f) angle -= 360f;
        if (angle < -180f) angle += 360f;
        return angle;
    }
}
