namespace Korvo.Viewer;

/// <summary>The character models that can take part in a move.</summary>
public enum AnimationModel
{
    FIGHTER1 = 0,
    FIGHTER2 = 1,
    SHADOW1 = 2,
}
