namespace Korvo.Viewer;

/// <summary>A piece of a model list names no <see cref="AnimationModel"/> member.</summary>
public sealed class UnknownAnimationModelException(string modelName)
    : FormatException($"Unknown model name \"{modelName}\"; expected one of {string.Join(", ", Enum.GetNames<AnimationModel>())}.")
{
    /// <summary>The offending piece, upper-cased and trimmed.</summary>
    public string ModelName { get; } = modelName;
}
