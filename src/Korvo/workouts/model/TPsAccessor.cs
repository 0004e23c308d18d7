namespace Korvo.Training;

/// <summary>The list of every workout the app offers.</summary>
public sealed class TPsAccessor
{
    public List<TrainingProgramsData> trainingPrograms { get; } = new();
}
