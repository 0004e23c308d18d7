using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Scenes;

/// <summary>The search field's row between the back button and the list (hidden until a search opens), and the ring of the keyboard's focus.</summary>
public sealed class MenuSearchBar
{
    public required RectTransform Bar { get; init; }
    public required Label Query { get; init; }
    public required Label Count { get; init; }
    public Button? OpenButton { get; set; }

    public static MenuSearchBar Build(RectTransform panel)
    {
        var bar = UiFactory.Panel(panel, "SearchBar", Theme.PanelPressed, Theme.Corner);
        bar.RectTransform.Add<LayoutElement>().PreferredHeight = 88f;
        var edge = UiFactory.Panel(bar.RectTransform, "SearchEdge", Theme.Accent, Theme.Corner);
        edge.OutlineWidth = 3f;
        edge.RaycastTarget = false;
        edge.RectTransform.StretchIn();
        var query = UiFactory.Text(bar.RectTransform, "SearchQuery", "", Theme.BodySize, Theme.Text);
        query.RectTransform.StretchIn(left: 28f, right: 190f);
        query.WordWrap = false;
        var count = UiFactory.Text(bar.RectTransform, "SearchCount", "", Theme.SmallSize - 4f, Theme.TextFaint, Engine.Text.HorizontalTextAlignment.Right);
        count.RectTransform.StretchIn(left: 0f, right: 24f);
        count.RectTransform.AnchorMin = new Vector2(1f, 0f);
        count.RectTransform.OffsetMin = new Vector2(-180f, 0f);
        bar.SceneObject.SetActive(false);
        return new MenuSearchBar { Bar = bar.RectTransform, Query = query, Count = count };
    }

    /// <summary>An accent outline over the focused button; it lends itself to the button and ignores its layout.</summary>
    public static RectTransform FocusRing(RectTransform parent, string name = "FocusRing")
    {
        var ring = UiFactory.Panel(parent, name, Theme.Accent, Theme.Corner + 4f);
        ring.OutlineWidth = 4f;
        ring.RaycastTarget = false;
        ring.RectTransform.StretchIn(left: -6f, right: -6f, bottom: -6f, top: -6f);
        ring.RectTransform.Add<LayoutElement>().IgnoreLayout = true;
        ring.SceneObject.SetActive(false);
        return ring.RectTransform;
    }
}
