namespace Korvo.Viewer;

/// <summary>
/// A part of the move to repeat, from A to B in normalised time (0 the move's start, 1 its end). Either end may
/// be set alone: A alone repeats from A to the end, B alone from the start to B. Ends set the wrong way round
/// are swapped; a part shorter than <see cref="MIN_LENGTH"/> is refused, as it would only flicker.
/// </summary>
public sealed class LoopSection
{
    public const float MIN_LENGTH = 0.02f;

    private float? _a;
    private float? _b;

    /// <summary>Grows each time the section changes, so that what shows it redraws only then.</summary>
    public int Version { get; private set; }

    public bool IsSet => _a is not null || _b is not null;
    public float? A => _a;
    public float? B => _b;
    public float Start => _a ?? 0f;
    public float End => _b ?? 1f;

    public bool SetA(float t) => set(Math.Clamp(t, 0f, 1f), _b);

    public bool SetB(float t) => set(_a, Math.Clamp(t, 0f, 1f));

    public void Clear()
    {
        if (!IsSet) return;
        _a = _b = null;
        Version++;
    }

    /// <summary>Where playing goes on from <paramref name="t"/>: back to the start of the section once it leaves it.</summary>
    public float Keep(float t) => !IsSet || (t >= Start && t < End) ? t : Start;

    private bool set(float? a, float? b)
    {
        if (a is { } x && b is { } y && y < x) (a, b) = (y, x);
        if ((b ?? 1f) - (a ?? 0f) < MIN_LENGTH) return false;
        _a = a;
        _b = b;
        Version++;
        return true;
    }
}
