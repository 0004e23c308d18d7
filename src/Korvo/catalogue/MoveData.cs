using Korvo.Viewer;

namespace Korvo.Catalogue;

/// <summary>
/// One move of the catalogue. A class, not a value record: favourites and categories rely on the
/// identity of the very record, and the same record may stand in several categories.
/// </summary>
public sealed class MoveData
{
    /// <summary>The move's identifier: animation state, favourites key, deep-link value, analytics name.</summary>
    public string animationName { get; private set; } = "";

    /// <summary>The title shown while the move is selected.</summary>
    public string displayName { get; private set; } = "";

    /// <summary>The menu button's text; a combination lists its move names separated by commas.</summary>
    public string buttonName { get; private set; } = "";

    /// <summary>1 easy, 2 medium, 3 hard, 4 world class.</summary>
    public int difficulty { get; private set; }

    public string hinttext { get; private set; } = "";

    /// <summary>The models that perform the move.</summary>
    public AnimationModel[] animatedModels { get; private set; } = [];

    /// <summary>The platform's turn in degrees for this move, 0 facing the camera; null for the viewer's default view.</summary>
    public float? viewTurn { get; private set; }

    /// <summary>Gives the move a view of its own (or the default view, with null) and returns the record.</summary>
    public MoveData WithView(float? turn)
    {
        viewTurn = turn;
        return this;
    }

    /// <summary>Fills every field and returns the record.</summary>
    /// <exception cref="UnknownAnimationModelException">A piece of <paramref name="animModelsString"/> names no model.</exception>
    public MoveData Setup(string name, string displayName, string buttonName, int difficulty, string animModelsString, string hinttext)
    {
        // Parse first, so that a bad model list leaves the record untouched.
        animatedModels = AnimationManager.GetAnimationModelsFromString(animModelsString);
        animationName = name;
        this.displayName = displayName;
        this.buttonName = buttonName;
        this.difficulty = difficulty;
        this.hinttext = hinttext;
        _buttonObjectName = null;
        _buttonLabel = null;
        return this;
    }

    private string? _buttonObjectName;
    private string? _buttonLabel;

    /// <summary>The name of the move's button object in the menu, made once: a category opens without building strings.</summary>
    public string ButtonObjectName => _buttonObjectName ??= animationName + "_Button";

    /// <summary>The text on the move's button (<see cref="Abbreviations.ButtonLabel"/> of its button name), made once.</summary>
    public string ButtonLabel => _buttonLabel ??= Abbreviations.ButtonLabel(buttonName);

    public override string ToString() => animationName;
}
