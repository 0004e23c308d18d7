using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>One recorded input: the fixed step at which it happened, where, and on which control.</summary>
public sealed class InputRecord
{
    /// <summary>Fixed-step count from the start of the playback.</summary>
    public int timestamp;

    public Vector2 pos;

    public Selectable? selectable;

    /// <summary>The control's object name, for records read from a file before the control exists.</summary>
    public string? selectableName;

    public override string ToString() => $"#{timestamp} ({pos.X}, {pos.Y}) {selectable?.Name ?? selectableName}";
}
