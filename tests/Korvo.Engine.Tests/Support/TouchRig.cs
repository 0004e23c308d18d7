using System.Numerics;
using Korvo.Engine.Input;

namespace Korvo.Engine.Tests.Support;

/// <summary>A headless game whose mouse and keys a test moves frame by frame.</summary>
public sealed class TouchRig
{
    public const float FrameTime = 1f / 60f;

    public Game Game { get; } = new();

    public InputState Input => Game.Input;

    /// <summary>The touches of the last frame.</summary>
    public Touch[] Touches => Input.Touches.ToArray();

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Game.RunFrame(FrameTime);
    }

    public void Hold(Key key, bool down = true) => Input.SetKey(key, down);

    public void Press(float x, float y)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        Input.SetPointerButton(PointerButton.Primary, true);
        Frame();
    }

    public void MoveTo(float x, float y)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        Frame();
    }

    public void Release()
    {
        Input.SetPointerButton(PointerButton.Primary, false);
        Frame();
    }

    public void Wheel(float notches)
    {
        Input.AddWheel(notches);
        Frame();
    }

    /// <summary>Steps frames until no touch is left (at most a second).</summary>
    public void FrameUntilNoTouches()
    {
        for (var i = 0; i < 60 && Input.TouchCount > 0; i++) Frame();
    }
}
