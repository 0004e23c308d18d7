using Korvo.Catalogue;

namespace Korvo.Training;

/// <summary>One authored entry of a workout: a move trained for a number of seconds, or a break.</summary>
public sealed class TPMoveData
{
    public bool isBreak;

    /// <summary>The move to train; ignored for a break.</summary>
    public MoveData? move;

    /// <summary>Whole seconds.</summary>
    public int duration;

    public static TPMoveData Move(MoveData move, int seconds) => new() { move = move, duration = seconds };

    public static TPMoveData Break(int seconds) => new() { isBreak = true, duration = seconds };

    public override string ToString() => isBreak ? $"break {duration}s" : $"{move?.animationName ?? "(none)"} {duration}s";
}
