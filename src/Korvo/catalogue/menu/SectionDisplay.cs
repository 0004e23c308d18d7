using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Catalogue;

/// <summary>The header above a section's categories in the menu list.</summary>
public sealed class SectionDisplay : Component
{
    public Label? titleLabel;

    public void SetTitle(string title)
    {
        var label = titleLabel ??= SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is not null) label.Text = title;
    }
}
