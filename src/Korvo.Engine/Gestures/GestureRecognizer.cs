using System.Numerics;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Gestures;

/// <summary>
/// Watches the touches of each frame and recognises one kind of gesture in them. A recogniser follows
/// the touches that begin inside its <see cref="Area"/> (all of the window when none is set), even when
/// they later leave it. It starts in <see cref="GestureRecognizerState.Possible"/>; once recognised it
/// goes through <see cref="GestureRecognizerState.Began"/> and <see cref="GestureRecognizerState.Changed"/>
/// to <see cref="GestureRecognizerState.Ended"/> or <see cref="GestureRecognizerState.Cancelled"/>, or it
/// reaches <see cref="GestureRecognizerState.Failed"/> without being recognised. Those three last for one
/// frame; the recogniser is then possible again, but it waits until every finger it followed has lifted
/// before it can begin anew.
///
/// <see cref="StateChanged"/> is raised at each change of state and at each frame in which a gesture in
/// progress changed its values (so Changed is reported again and again).
///
/// By default a recogniser cannot begin while another recogniser of its system is in progress (it fails
/// instead); <see cref="AllowSimultaneousRecognition"/> lets two run side by side.
/// </summary>
public abstract class GestureRecognizer
{
    /// <summary>The most fingers one recogniser follows at once.</summary>
    public const int MaxTrackedTouches = 10;

    private readonly int[] _fingers = new int[MaxTrackedTouches];
    private readonly Vector2[] _positions = new Vector2[MaxTrackedTouches];
    private readonly List<GestureRecognizer> _simultaneous = [];
    private int _tracked;
    private bool _waitForLift;
    private float _thresholdInches = 0.1f;

    private protected GestureRecognizer() { }

    public GestureRecognizerState State { get; private set; } = GestureRecognizerState.Possible;

    /// <summary>True while the gesture is recognised and running (began or changed).</summary>
    public bool IsInProgress => State is GestureRecognizerState.Began or GestureRecognizerState.Changed;

    /// <summary>Raised with this recogniser at each change of state and each update while in progress.</summary>
    public event Action<GestureRecognizer>? StateChanged;

    /// <summary>A disabled recogniser follows no touches; disabling one in progress cancels it at the next frame.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Only touches that begin in this area are followed; the whole window when not set, none while it is off screen.</summary>
    public IScreenArea? Area { get; set; }

    /// <summary>How far (in inches of the screen) the fingers must move before the gesture is recognised (0.1 unless set).</summary>
    public float ThresholdInches
    {
        get => _thresholdInches;
        set => _thresholdInches = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The threshold cannot be negative.");
    }

    /// <summary>How many fingers the recogniser follows now.</summary>
    public int TrackedTouchCount => _tracked;

    /// <summary>The mean position of the followed fingers, in window pixels.</summary>
    public Vector2 Centroid { get; private set; }

    /// <summary>The system this recogniser is registered with, if any.</summary>
    public GestureSystem? Owner { get; internal set; }

    /// <summary>Lets this recogniser and the other one be in progress at the same time (both ways).</summary>
    public void AllowSimultaneousRecognition(GestureRecognizer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other == this) return;
        if (!CanRecognizeSimultaneouslyWith(other)) _simultaneous.Add(other);
        if (!other.CanRecognizeSimultaneouslyWith(this)) other._simultaneous.Add(this);
    }

    public void DisallowSimultaneousRecognition(GestureRecognizer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _simultaneous.Remove(other);
        other._simultaneous.Remove(this);
    }

    public bool CanRecognizeSimultaneouslyWith(GestureRecognizer other)
    {
        for (var i = 0; i < _simultaneous.Count; i++)
            if (_simultaneous[i] == other) return true;
        return false;
    }

    private protected Vector2 TrackedPosition(int index) => _positions[index];

    /// <summary>
    /// Moves the gesture on after the followed touches were brought up to date. <paramref name="touchesChanged"/>
    /// says that fingers were added or lifted this frame; <paramref name="touchesCanceled"/> that the
    /// system took some away.
    /// </summary>
    private protected abstract void ProcessTouches(bool touchesChanged, bool touchesCanceled, float deltaTime, float thresholdPixels);

    /// <summary>Begins the gesture, unless another recogniser in progress holds the touches exclusively: then it fails.</summary>
    private protected void TryBegin()
    {
        var system = Owner;
        SetState(system is null || system.AllowsBeginning(this) ? GestureRecognizerState.Began : GestureRecognizerState.Failed);
    }

    private protected void SetState(GestureRecognizerState state)
    {
        State = state;
        var handler = StateChanged;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Owner?.ReportFailure(this, e); }
    }

    internal void Update(ReadOnlySpan<Touch> touches, float deltaTime, float dpi)
    {
        if (State is GestureRecognizerState.Ended or GestureRecognizerState.Cancelled or GestureRecognizerState.Failed)
            State = GestureRecognizerState.Possible;
        var changed = false;
        var canceled = false;
        for (var i = _tracked - 1; i >= 0; i--)
        {
            var found = find(touches, _fingers[i], out var touch);
            if (found && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                _positions[i] = touch.Position;
                continue;
            }
            // A finger missing from the frame has lifted while no one was looking.
            canceled |= found && touch.Phase == TouchPhase.Canceled;
            removeAt(i);
            changed = true;
        }
        if (!Enabled)
        {
            _tracked = 0;
            _waitForLift = false;
            if (IsInProgress) SetState(GestureRecognizerState.Cancelled);
            return;
        }
        changed |= followNewTouches(touches);
        Centroid = centroid();
        if (_waitForLift)
        {
            if (_tracked > 0) return;
            _waitForLift = false;
        }
        ProcessTouches(changed, canceled, deltaTime, _thresholdInches * dpi);
        if (State is GestureRecognizerState.Ended or GestureRecognizerState.Cancelled or GestureRecognizerState.Failed)
            _waitForLift = _tracked > 0;
    }

    /// <summary>Forgets every touch; a gesture in progress is cancelled.</summary>
    internal void Detach()
    {
        _tracked = 0;
        _waitForLift = false;
        if (IsInProgress) SetState(GestureRecognizerState.Cancelled);
    }

    private bool followNewTouches(ReadOnlySpan<Touch> touches)
    {
        var added = false;
        for (var i = 0; i < touches.Length && _tracked < MaxTrackedTouches; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began || isFollowing(touch.FingerId) || !inArea(touch.Position)) continue;
            _fingers[_tracked] = touch.FingerId;
            _positions[_tracked] = touch.Position;
            _tracked++;
            added = true;
        }
        return added;
    }

    private bool inArea(Vector2 position)
    {
        if (Area is not { } area) return true;
        return area.TryGetScreenRect(out var rect) &&
            position.X >= rect.Left && position.X < rect.Right && position.Y >= rect.Top && position.Y < rect.Bottom;
    }

    private bool isFollowing(int fingerId)
    {
        for (var i = 0; i < _tracked; i++)
            if (_fingers[i] == fingerId) return true;
        return false;
    }

    private void removeAt(int index)
    {
        _tracked--;
        Array.Copy(_fingers, index + 1, _fingers, index, _tracked - index);
        Array.Copy(_positions, index + 1, _positions, index, _tracked - index);
    }

    private Vector2 centroid()
    {
        if (_tracked == 0) return Centroid;
        var sum = Vector2.Zero;
        for (var i = 0; i < _tracked; i++) sum += _positions[i];
        return sum / _tracked;
    }

    private static bool find(ReadOnlySpan<Touch> touches, int fingerId, out Touch touch)
    {
        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }
}
