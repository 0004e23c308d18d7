using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Pooling;
using Korvo.Engine.Scenes;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>One step of an expanded workout: a move, the warm-up, a break or a short break.</summary>
public sealed class TPStepData
{
    public const string MOVE_DISPLAY_ITEM = "tpMoveDisplayItem";
    public const string BREAK_DISPLAY_ITEM = "tpBreakDisplayItem";
    public const string WARMUP_DISPLAY_ITEM = "tpWarmupDisplayItem";

    private readonly TPStepType _type;
    private int _duration;
    private readonly MoveData? _move;
    private string? _nextUpName;

    public TPStepData(TPStepType type, int duration, MoveData? move)
    {
        _type = type;
        _duration = duration;
        _move = move;
        if (type == TPStepType.MOVE && move is null) TarselLog.LogError("A TPStepData of type MOVE needs to have a move set!");
    }

    public TPStepType Type => _type;
    public int Duration => _duration;
    public MoveData? Move => _move;

    public string? NextUpName
    {
        get => _nextUpName;
        set => _nextUpName = value;
    }

    /// <summary>Only short breaks and the warm-up change length; the authored steps keep theirs.</summary>
    public void UpdateDuration(int newDuration)
    {
        if (_type is not (TPStepType.SHORTBREAK or TPStepType.WARMUP))
        {
            TarselLog.LogError("Can only update duration of ShortBreaks or Warmup");
            return;
        }
        _duration = newDuration;
    }

    /// <summary>Takes the start panel's row for this step from the pool and sets it up.</summary>
    public TpStepDisplayItem CreateDisplayItem(ObjectPool pool, SceneObject parent)
    {
        var name = _type switch
        {
            TPStepType.WARMUP => WARMUP_DISPLAY_ITEM,
            TPStepType.MOVE => MOVE_DISPLAY_ITEM,
            _ => BREAK_DISPLAY_ITEM,
        };
        var item = pool.Take(name, parent).SceneObject.GetComponent<TpStepDisplayItem>()
                   ?? throw new InvalidOperationException($"The pool's '{name}' has no step row.");
        switch (_type)
        {
            case TPStepType.SHORTBREAK:
                // The current setting, not this step's own length: the slider may have just moved it.
                item.SetupBreak(true, Workouts.ShortBreakTime);
                break;
            case TPStepType.WARMUP:
                item.SetupWarmup(Workouts.WarmupTime);
                break;
            case TPStepType.BREAK:
                item.SetupBreak(false, _duration);
                break;
            default:
                item.SetupMove(_move?.buttonName ?? "", _duration);
                break;
        }
        return item;
    }

    public override string ToString() => $"{_type} {_duration}s {_move?.buttonName} -> {_nextUpName}";
}
