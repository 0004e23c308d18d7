using Korvo.Engine.Gestures;
using Korvo.Engine.Hosting;
using Korvo.Engine.Tests.Support;

namespace Korvo.Engine.Tests.Gestures;

/// <summary>A touch rig with a gesture system running in the frame, and a record of every callback.</summary>
public sealed class GestureRig
{
    public GestureRig()
    {
        Gestures = new GestureSystem(Touch.Game);
        Touch.Game.AddStep(FramePhase.Animation, Gestures);
    }

    public TouchRig Touch { get; } = new();

    public GestureSystem Gestures { get; }

    /// <summary>Every callback so far: which recogniser, in which state.</summary>
    public List<(GestureRecognizer Recognizer, GestureRecognizerState State)> Calls { get; } = [];

    public T Add<T>(T recognizer) where T : GestureRecognizer
    {
        recognizer.StateChanged += r => Calls.Add((r, r.State));
        Gestures.Add(recognizer);
        return recognizer;
    }

    public GestureRecognizerState[] StatesOf(GestureRecognizer recognizer) =>
        Calls.Where(c => c.Recognizer == recognizer).Select(c => c.State).ToArray();
}
