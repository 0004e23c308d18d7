/*
 * Builds the menu column along the left edge of the given root and returns its live parts in one
 * record. Build stacks four rows in a vertical layout, which takes them in the order they are
 * created: back button, search bar, list view and footer. The first, second and last have fixed
 * heights, and the list view takes what is left. The back label and the button list start empty
 * and are reached through the returned record.
 */
using System.Numerics;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Engine.UI.Presets;

namespace Korvo.Scenes;

/// <summary>The menu on the left: back button, the scrolling button list with its scrollbar.</summary>
public sealed record MenuPanel(RectTransform Panel, VerticalLayoutGroup Layout, Button BackButton, Label BackLabel,
    RectTransform List, Scrollbar Scrollbar, Button NewsButton, MenuSearchBar Search, RectTransform Footer, Button SettingsButton)
{
    public static MenuPanel Build(RectTransform root)
    {
        var panel = root.CreateChild("MenuPanel");
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 0.5f);
        // The anchors span the root's full height, so a height of 0 here means no difference from
        // the root. The width stays Theme.MenuWidth at every window shape.
        panel.SizeDelta = new Vector2(Theme.MenuWidth, 0f);
        panel.Add<Image>().Color = Theme.Panel;
        var layout = panel.Add<VerticalLayoutGroup>();
        layout.Padding = new Padding(24, 24, 24, 0);
        layout.Spacing = 18f;
        layout.ChildForceExpandHeight = false;

        var back = UiFactory.Button(panel, "BackButton", "", IconKind.BackArrow, Theme.PanelRaised, Theme.TitleSize - 6f);
        back.RectTransform.Add<LayoutElement>().PreferredHeight = 104f;
        // The arrow carries the button's states, so it dims at the top level where there is nothing to go back to.
        back.TargetGraphic = back.SceneObject.FindChild("Icon")!.GetComponent<Image>();
        back.Interactable = false;
        var backLabel = UiFactory.Text(back.RectTransform, "BackButtonLabel", "", Theme.TitleSize - 8f, Theme.Text,
            style: TextStyleFlags.Bold);
        // The button has an empty caption of its own; this label holds the text and starts 96 in
        // to leave room for the arrow.
        backLabel.RectTransform.StretchIn(left: 96f, right: 24f);

        // Must stay between the back button and the list view: the layout places rows in child
        // order, so moving this call moves the row.
        var search = MenuSearchBar.Build(panel);

        var listView = panel.CreateChild("ListView");
        listView.Add<LayoutElement>().FlexibleHeight = 1f;
        // The 26 kept free on the right holds the scrollbar, 12 wide, and a gap of 14.
        var viewport = listView.CreateChild("Viewport").StretchIn(right: 26f);
        // The alpha is 1/255, so the viewport has an image but it is practically invisible.
        viewport.Add<Image>().Color = new Engine.Rendering.Color(0f, 0f, 0f, 0.003921569f);
        var buttons = VerticalScrollList.Create(listView, viewport, "ButtonList", spacing: 12f, padding: new Padding(0, 0, 4, 24));
        var list = buttons.Content;
        // Lets the list stand with no toggle on at all.
        list.Add<ToggleGroup>().AllowSwitchOff = true;
        var scroll = buttons.Scroll;

        var bar = UiFactory.Panel(listView, "ListScrollbar", Theme.PanelRaised, 6f);
        bar.RectTransform.AnchorMin = new Vector2(1f, 0f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // Anchored to the list view's full height, the bar is 12 wide and 8 shorter than it: 4 at
        // each end.
        bar.RectTransform.SizeDelta = new Vector2(12f, -8f);
        var handle = UiFactory.Panel(bar.RectTransform, "Handle", Theme.TextFaint, 6f);
        handle.RectTransform.StretchIn();
        var scrollbar = bar.RectTransform.Add<Scrollbar>();
        scrollbar.Direction = SliderDirection.BottomToTop;
        scrollbar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = scrollbar;

        var footer = panel.CreateChild("MenuFooter");
        footer.Add<LayoutElement>().PreferredHeight = 64f;
        var news = UiFactory.Button(footer, "NewsButton", "News", Korvo.UI.AppIcons.News, textSize: Theme.SmallSize);
        news.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(160f, 56f));
        var searchButton = UiFactory.Button(footer, "SearchButton", "Search", textSize: Theme.SmallSize);
        // Starts at 168, the news button's 160 plus a gap of 8, and ends at 298.
        searchButton.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(168f, 0f), new Vector2(130f, 56f));
        // The search bar is built long before the footer, so its button can only be linked here;
        // until then OpenButton is null.
        search.OpenButton = searchButton;
        // The settings sit at the footer's right end as a gear alone, beside the version.
        var settings = UiFactory.Button(footer, "SettingsButton", "", IconKind.Gear, textSize: Theme.SmallSize + 4f);
        settings.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        // With no caption beside it, the gear is centred in its button. The lookup relies on the
        // child's name, Icon, and throws if there is none.
        settings.SceneObject.FindChild("Icon")!.GetRectTransform()!.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Theme.SmallSize + 6f));
        var version = UiFactory.Text(footer, "VersionLabel", "", Theme.SmallSize - 6f, Theme.TextFaint, HorizontalTextAlignment.Right);
        // The ad-free button sits between the search button and the version, the settings gear after it.
        version.RectTransform.StretchIn(left: 432f, right: 64f);
        version.RectTransform.Add<Core.Version>();

        return new MenuPanel(panel, layout, back, backLabel, list, scrollbar, news, search, footer, settings);
    }
}
