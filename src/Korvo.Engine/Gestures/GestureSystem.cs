using Korvo.Engine.Hosting;

namespace Korvo.Engine.Gestures;

/// <summary>
/// The gesture recognisers of one game, fed with the game's touches once per frame in the order they
/// were added. Run it as a frame step (<c>game.AddStep(FramePhase.Animation, gestures)</c>: after the
/// per-frame steps, before the after-animation steps and drawing) or call <see cref="Update"/> yourself.
/// A failing state callback is reported to the game's error sink; the other recognisers go on.
/// </summary>
public sealed class GestureSystem(Game game) : IFrameStep
{
    private GestureRecognizer[] _recognizers = [];

    public Game Game { get; } = game ?? throw new ArgumentNullException(nameof(game));

    public IReadOnlyList<GestureRecognizer> Recognizers => _recognizers;

    public void Add(GestureRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        if (recognizer.Owner == this) return;
        if (recognizer.Owner is not null) throw new InvalidOperationException("The recogniser belongs to another gesture system.");
        var grown = new GestureRecognizer[_recognizers.Length + 1];
        _recognizers.CopyTo(grown, 0);
        grown[^1] = recognizer;
        _recognizers = grown;
        recognizer.Owner = this;
    }

    /// <summary>Takes the recogniser out; a gesture in progress is cancelled first.</summary>
    public bool Remove(GestureRecognizer recognizer)
    {
        var at = Array.IndexOf(_recognizers, recognizer);
        if (at < 0) return false;
        recognizer.Detach();
        var shrunk = new GestureRecognizer[_recognizers.Length - 1];
        Array.Copy(_recognizers, 0, shrunk, 0, at);
        Array.Copy(_recognizers, at + 1, shrunk, at, _recognizers.Length - at - 1);
        _recognizers = shrunk;
        recognizer.Owner = null;
        return true;
    }

    /// <summary>Feeds this frame's touches to every recogniser.</summary>
    public void Update()
    {
        var input = Game.Input;
        var touches = input.Touches;
        var deltaTime = Game.Time.UnscaledDeltaTime;
        var dpi = input.Screen.Dpi;
        // Callbacks may add or remove recognisers; this frame goes on with the list it started with.
        var recognizers = _recognizers;
        for (var i = 0; i < recognizers.Length; i++)
            if (recognizers[i].Owner == this) recognizers[i].Update(touches, deltaTime, dpi);
    }

    void IFrameStep.RunStep(Game game) => Update();

    /// <summary>True when no recogniser that is in progress keeps this one from beginning.</summary>
    internal bool AllowsBeginning(GestureRecognizer recognizer)
    {
        var recognizers = _recognizers;
        for (var i = 0; i < recognizers.Length; i++)
        {
            var other = recognizers[i];
            if (other != recognizer && other.IsInProgress && !recognizer.CanRecognizeSimultaneouslyWith(other)) return false;
        }
        return true;
    }

    internal void ReportFailure(GestureRecognizer recognizer, Exception e) =>
        Game.ErrorSink($"A {recognizer.GetType().Name} state callback failed.", e);
}
