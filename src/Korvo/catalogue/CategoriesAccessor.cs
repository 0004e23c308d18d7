using Korvo.Core;

namespace Korvo.Catalogue;

/// <summary>The whole catalogue: every category in catalogue order, and the sections that list them.</summary>
public sealed class CategoriesAccessor
{
    private List<CategoryData> _categories = [];
    private readonly List<SectionData> _sections = [];
    private IReadOnlyList<CategoryData> _categoriesView;
    private readonly IReadOnlyList<SectionData> _sectionsView;

    public CategoriesAccessor()
    {
        _categoriesView = _categories.AsReadOnly();
        _sectionsView = _sections.AsReadOnly();
    }

    public IReadOnlyList<CategoryData> Categories => _categoriesView;

    public IReadOnlyList<SectionData> Sections => _sectionsView;

    /// <summary>
    /// Authoring: stores the categories (a copy of the list) and sorts the moves of each by difficulty.
    /// Add the sections first; without any, a warning says so.
    /// </summary>
    public CategoriesAccessor Setup(IEnumerable<CategoryData> categories)
    {
        _categories = [.. categories];
        _categoriesView = _categories.AsReadOnly();
        if (_sections.Count == 0)
            TarselLog.LogWarning("No sections have been set up yet");
        foreach (CategoryData category in _categories)
            category.SortMoves();
        return this;
    }

    /// <summary>Authoring: appends a section to the display order.</summary>
    public CategoriesAccessor AddSection(SectionData section)
    {
        _sections.Add(section);
        return this;
    }

    /// <summary>Authoring check: logs an error for every category that no section lists. Changes nothing.</summary>
    public void CheckAllCategoriesAssigned()
    {
        var listed = new HashSet<CategoryData>(ReferenceEqualityComparer.Instance);
        foreach (SectionData section in _sections)
            listed.UnionWith(section.categories);
        foreach (CategoryData category in _categories)
        {
            if (!listed.Contains(category))
                TarselLog.LogError("Missing Category: " + category.name + "\nCategory still needs to be assigned to a Section");
        }
    }

    /// <summary>The first move, in catalogue order, whose <c>animationName</c> is the given one; null when none.</summary>
    public MoveData? FindMove(string animationName)
    {
        foreach (CategoryData category in _categories)
        {
            foreach (MoveData move in category.moves)
            {
                if (move.animationName == animationName)
                    return move;
            }
        }
        return null;
    }
}
