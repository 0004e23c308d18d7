using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Tests.Tweening;

/// <summary>A headless engine stepped by hand with a fixed frame time, recording reported failures.</summary>
internal sealed class TweenRig
{
    public const float FRAME = 0.1f;

    public TweenRig()
    {
        Game = new Game();
        Game.ErrorSink = (message, e) => Errors.Add(e is null ? message : $"{message} {e.Message}");
        Tweens = Game.Tweens();
    }

    public Game Game { get; }

    public TweenEngine Tweens { get; }

    public List<string> Errors { get; } = new();

    public void Frames(int count = 1, float frameTime = FRAME)
    {
        for (var i = 0; i < count; i++) Game.RunFrame(frameTime);
    }

    public Fader AddFader(string name = "fader") => Game.CreateObject(name).AddComponent<Fader>();
}

/// <summary>A component with values to tween, standing in for the toolkit's canvas groups and images.</summary>
internal sealed class Fader : Component
{
    public static readonly TweenProperty<Fader, float> Alpha = new(static f => f.AlphaValue, static (f, v) => f.AlphaValue = v);
    public static readonly TweenProperty<Fader, Vector3> Scale = new(static f => f.ScaleValue, static (f, v) => f.ScaleValue = v);
    public static readonly TweenProperty<Fader, Color> Tint = new(static f => f.TintValue, static (f, v) => f.TintValue = v);

    public float AlphaValue;
    public Vector3 ScaleValue = Vector3.One;
    public Color TintValue = Color.White;
}

/// <summary>A plain value holder for tweens driven through getter and setter delegates.</summary>
internal sealed class Box
{
    public float Value;
}
