namespace Korvo.Viewer;

public static partial class AnimationManager
{
    /// <summary>
    /// Reads a comma-separated list of model names (case-insensitive, blanks around a name ignored),
    /// such as "fighter1,shadow1", into one model per piece, in order.
    /// </summary>
    /// <exception cref="UnknownAnimationModelException">A piece names no model (an empty piece included).</exception>
    public static AnimationModel[] GetAnimationModelsFromString(string input)
    {
        string[] pieces = input.Split(',');
        var models = new AnimationModel[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            string name = pieces[i].Trim().ToUpperInvariant();
            // Only member names count: Enum.Parse would also take numbers and yield undefined values.
            if (!Enum.IsDefined(typeof(AnimationModel), name))
                throw new UnknownAnimationModelException(name);
            models[i] = Enum.Parse<AnimationModel>(name);
        }
        return models;
    }
}
