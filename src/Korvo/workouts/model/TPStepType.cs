namespace Korvo.Training;

/// <summary>The kinds of step a workout is expanded into.</summary>
public enum TPStepType
{
    MOVE = 0,
    SHORTBREAK = 1,
    BREAK = 2,
    WARMUP = 3,
}
