/*
 * Holds the recipes for the rows of the menu list, each a pool template that pairs a key with a
 * builder. A builder takes the Game, creates a new UI object named after the key, gives it a
 * preferred height for the list's layout and returns its scene object. Headers, category buttons
 * and move buttons come out with blank text, to be filled for the entry they show, while the icon
 * row has fixed captions. Components that need the inner parts, such as MoveButton, get direct
 * references to them.
 */
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine;
using Korvo.Engine.Pooling;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>The pool templates of the menu list: the icon row, section headers, category and move buttons.</summary>
public static class MenuTemplates
{
    /// <summary>
    /// Serves as both the pool key and the name of the built object, so the two stay equal.
    /// </summary>
    public const string CATEGORY_BUTTON = "CategoryButton";
    public const string MOVE_BUTTON = "MoveButton";

    /// <summary>
    /// One shared instance, made when the class is initialised. It holds just the key and the
    /// builder; the row itself is built when the builder is called with a Game.
    /// </summary>
    public static PoolTemplate TopIconButtons { get; } = new(MenuManager.TOP_ICON_BUTTONS, buildTopIcons);
    public static PoolTemplate SectionHeader { get; } = new(MenuManager.SECTION_HEADER, buildSectionHeader);
    public static PoolTemplate CategoryButton { get; } = new(CATEGORY_BUTTON, buildCategoryButton);
    public static PoolTemplate MoveButtonTemplate { get; } = new(MOVE_BUTTON, buildMoveButton);

    private static SceneObject buildTopIcons(Game game)
    {
        var row = game.CreateUIObject(MenuManager.TOP_ICON_BUTTONS);
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.Padding = new Padding(0, 0, 8, 8);
        layout.ChildForceExpandHeight = true;
        // The extra 16 makes up for the padding of 8 above and 8 below, so the tiles keep a full
        // RowHeight.
        row.Add<LayoutElement>().PreferredHeight = Theme.RowHeight + 16f;
        tile(UiFactory.Button(row, "FavoritesButton", "Favorites", IconKind.HeartFilled, textSize: Theme.SmallSize));
        // The object's name and its caption come from the same constant, so changing the constant
        // also changes the name that a lookup by name would need.
        tile(UiFactory.Button(row, MenuManager.WORKOUTS_NAME + "Button", MenuManager.WORKOUTS_NAME, AppIcons.Workouts, textSize: Theme.SmallSize));
        tile(UiFactory.Button(row, MenuManager.COMBOS_NAME + "Button", MenuManager.COMBOS_NAME, AppIcons.Combos, textSize: Theme.SmallSize));
        return row.SceneObject;
    }

    /// <summary>Three across the menu's width: the icon over its caption, so that no caption wraps.</summary>
    private static void tile(Button button)
    {
        // Needs a button that has both children, Icon and Label; a missing one throws here, while
        // the template is being built.
        var icon = button.SceneObject.FindChild("Icon")!.GetRectTransform()!;
        icon.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(36f));
        var label = button.SceneObject.FindChild("Label")!.GetComponent<Label>()!;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        // The icon covers 12 to 48 from the top, so a caption starting at 50 stays clear of it.
        label.RectTransform.StretchIn(left: 6f, right: 6f, bottom: 6f, top: 50f);
    }

    private static SceneObject buildSectionHeader(Game game)
    {
        var rt = game.CreateUIObject(MenuManager.SECTION_HEADER);
        rt.Add<LayoutElement>().PreferredHeight = 76f;
        var label = UiFactory.Text(rt, "Title", "", Theme.SmallSize, Theme.Blue, style: TextStyleFlags.Bold);
        label.RectTransform.StretchIn(left: 8f, top: 18f);
        // Aligned to the bottom of a tall row, the title sits close to the entries under it and
        // leaves the space above.
        label.VerticalAlignment = VerticalTextAlignment.Bottom;
        rt.Add<SectionDisplay>().titleLabel = label;
        return rt.SceneObject;
    }

    private static SceneObject buildCategoryButton(Game game)
    {
        var rt = game.CreateUIObject(CATEGORY_BUTTON);
        rt.Add<LayoutElement>().PreferredHeight = Theme.RowHeight;
        var image = rt.Add<Image>();
        image.Color = Theme.PanelRaised;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = Theme.Corner;
        // The image lies on the row itself, so the button's states tint the whole row.
        rt.Add<Button>().TargetGraphic = image;
        UiFactory.Text(rt, "Label", "", Theme.BodySize, Theme.Text).RectTransform.StretchIn(left: 32f, right: 80f);
        return rt.SceneObject;
    }

    private static SceneObject buildMoveButton(Game game)
    {
        var rt = game.CreateUIObject(MOVE_BUTTON);
        rt.Add<LayoutElement>().PreferredHeight = Theme.RowHeight;
        var background = UiFactory.Panel(rt, "Background", Theme.PanelRaised, Theme.Corner);
        background.RectTransform.StretchIn();
        // Created after the background and before the icon and text: later children draw on top,
        // so the highlight covers the one and stays behind the others.
        var highlight = UiFactory.Panel(rt, "Selected", Theme.AccentDark, Theme.Corner);
        highlight.RectTransform.StretchIn();
        // Lets the pointer through to the background, which is the toggle's target graphic.
        highlight.RaycastTarget = false;

        var toggle = rt.Add<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = highlight;

        var difficulty = UiFactory.Icon(rt, "Difficulty", AppIcons.DifficultyEasy, Theme.Accent, 40f);
        difficulty.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(40f));

        var label = UiFactory.Text(rt, "Label", "", Theme.BodySize, Theme.Text);
        // The difficulty icon ends at 26 + 40 = 66 and the heart takes 28 + 34 = 62 on the right,
        // so these insets leave gaps of 26 and 18.
        label.RectTransform.StretchIn(left: 92f, right: 80f);
        var shadow = label.RectTransform.Add<Shadow>();
        shadow.EffectDistance = new Vector2(2f, -2f);
        shadow.Enabled = false;

        var heart = UiFactory.Icon(rt, "Heart", IconKind.HeartFilled, Theme.Heart, 34f);
        heart.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(34f));
        // Hidden at first, but the label's right inset already reserves its place, so the text
        // does not shift when the heart appears.
        heart.SceneObject.SetActive(false);

        // Added last, when the parts it refers to exist. Its fields are set after the component is
        // added, so the row is ready for use only once this block is done.
        var button = rt.Add<MoveButton>();
        button.buttonText = label;
        button.difficultyImage = difficulty;
        button.favIndicationImage = heart;
        button._textShadow = shadow;
        button.tooltip = rt.Add<Tooltip>();
        button._selectedTextColor = Korvo.Engine.Rendering.Color.White;
        button._deselectedTextColor = Theme.Text;
        return rt.SceneObject;
    }
}
