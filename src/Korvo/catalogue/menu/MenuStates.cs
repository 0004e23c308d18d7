namespace Korvo.Catalogue;

/// <summary>Where the menu is. The menu enters only the first two; the others are declared for workouts.</summary>
public enum MenuStates
{
    TOPLEVEL = 0,
    CATEGORY_SELECTED = 1,
    ALL_WORKOUTS = 2,
    SPECIFIC_WORKOUT = 3,
}
