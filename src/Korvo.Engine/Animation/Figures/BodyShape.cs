namespace Korvo.Engine.Animation.Figures;

/// <summary>How a figure's body differs from the average build on the shared skeleton.</summary>
public sealed record BodyShape
{
    public static readonly BodyShape Average = new();

    /// <summary>Multiplies the girth of the torso.</summary>
    public float Torso { get; init; } = 1f;

    /// <summary>Multiplies the girth of arms and shoulders.</summary>
    public float Arms { get; init; } = 1f;

    /// <summary>Multiplies the girth of the legs.</summary>
    public float Legs { get; init; } = 1f;

    /// <summary>Short hair (a cap over the back and top of the head) or none.</summary>
    public bool Hair { get; init; } = true;
}
