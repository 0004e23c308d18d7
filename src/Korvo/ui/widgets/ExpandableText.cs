using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>A text that shows more of itself when tapped, and less on the next tap.</summary>
public sealed class ExpandableText : Component, IPointerClickHandler
{
    public Label? textMesh;
    public string _alwaysVisibleText = "";
    public string _collapsedText = " <style=\"Link\">...more</style>";
    public string _expandedText = "";
    public bool _collapsed = true;

    protected override void Start()
    {
        if (textMesh is null) return;
        // Labels let the pointer through unless asked; this one must catch the tap.
        textMesh.RaycastTarget = true;
        textMesh.Text = _alwaysVisibleText + _collapsedText;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (textMesh is null) return;
        var wasCollapsed = _collapsed;
        _collapsed = !_collapsed;
        textMesh.Text = _alwaysVisibleText + (wasCollapsed ? _expandedText : _collapsedText);
    }
}
