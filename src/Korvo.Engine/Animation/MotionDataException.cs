namespace Korvo.Engine.Animation;

/// <summary>Authored motion data that cannot be used; every problem found is listed, each naming its file and clip.</summary>
public sealed class MotionDataException : Exception
{
    public MotionDataException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems.Count} problems in the motion data:\n" + string.Join("\n", problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}
