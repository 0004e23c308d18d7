namespace Korvo.Catalogue;

/// <summary>A titled group of categories. A category may be listed in more than one section.</summary>
public sealed class SectionData
{
    public string sectionName { get; private set; } = "";

    public List<CategoryData> categories { get; private set; } = [];

    /// <summary>Sets the header text, gives the section a new empty category list and returns it.</summary>
    public SectionData Setup(string sectionName)
    {
        this.sectionName = sectionName;
        categories = [];
        return this;
    }

    public override string ToString() => sectionName;
}
