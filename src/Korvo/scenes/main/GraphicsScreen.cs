/*
 * Builds the parts of the main scene that deal with graphics quality and returns them as one
 * record. The frame counter is made first because the scaler holds it, and the scaler before the
 * panel because the panel holds the scaler. The panel's widgets are laid out by hand in a box over
 * the menu's third, then passed to the panel component through its fields. No button gets a click
 * handler here, and the panel starts switched off, so it shows only once other code turns it on.
 */
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>
/// The graphics quality of the main scene: the frame counter, the first start's search for a setting, and the
/// graphics panel, which lies over the menu's third so that the demonstration move stays in view.
/// </summary>
public sealed record GraphicsScreen(DisplayFPS Counter, QualityScaler Scaler, GraphicSettingsPanel Panel)
{
    /// <summary>
    /// Used as anchor and pivot alike, so an offset counts from the middle of the parent's edge:
    /// negative y goes down from Top, positive y goes up from Bottom.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    // Readable on the dark panel: the names' own tones are too dark there.
    private static readonly string[] LineColours = ["#ff6b6b", "#ffa500", "#5fd35f"];

    public static GraphicsScreen Build(Game game, RectTransform root, Engine.Scenes.SceneObject[] titleAndHint, Engine.Scenes.SceneObject menuList)
    {
        var counter = game.CreateObject("FpsCounter").AddComponent<DisplayFPS>();
        // Levels count from zero, so with six of them the highest is 5.
        var scaler = new QualityScaler { highestQualityLevel = game.Quality.Count - 1, _fpsCounter = counter };
        game.CreateObject("QualityScaler").AddComponent(scaler);
        return new GraphicsScreen(counter, scaler, panel(root, scaler, titleAndHint, menuList));
    }

    private static GraphicSettingsPanel panel(RectTransform root, QualityScaler scaler, Engine.Scenes.SceneObject[] titleAndHint,
        Engine.Scenes.SceneObject menuList)
    {
        var rt = root.CreateChild("GraphicsPanel").StretchIn();
        rt.Add<CanvasGroup>();
        // Only the menu's third is shaded: the move on the right is what the user judges the setting by.
        var shade = UiFactory.Panel(rt, "Shade", Theme.Background.WithAlpha(0.96f));
        // The anchors alone give the shade its size, as zero offsets add no margin: it follows the
        // window's width and ends where the move view starts.
        shade.RectTransform.AnchorMin = Vector2.Zero;
        shade.RectTransform.AnchorMax = new Vector2(MainScene.VIEW_START, 1f);
        shade.RectTransform.OffsetMin = shade.RectTransform.OffsetMax = Vector2.Zero;
        // The anchor is the middle of the menu's third: at 1920 wide that is about 320, so the 580
        // wide box runs from 30 to 610 and stays inside the shade's 639.
        var box = UiFactory.Panel(rt, "GraphicsBox", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(MainScene.VIEW_START / 2f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(580f, 780f));
        UiFactory.Text(box, "GraphicsTitle", "Graphics", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(Top, Top, new Vector2(0f, -36f), new Vector2(520f, 60f));
        var intro = UiFactory.Text(box, "GraphicsIntro", "Each step applies at once: watch the move and the frame rate.",
            Theme.SmallSize, Theme.TextFaint, HorizontalTextAlignment.Center);
        intro.RectTransform.Place(Top, Top, new Vector2(0f, -112f), new Vector2(500f, 80f));
        intro.WordWrap = true;

        // The blocks are stacked by hand from the box's top: this one covers 224 to 424, the info
        // text 450 to 580, and the bottom buttons begin at 644. A taller block means moving those
        // below it.
        var selector = box.CreateChild("QualitySelector").Place(Top, Top, new Vector2(0f, -224f), new Vector2(520f, 200f));
        var decrease = stepButton(selector, "QualityDecreaseButton", "-", new Vector2(0f, 1f));
        var increase = stepButton(selector, "QualityIncreaseButton", "+", new Vector2(1f, 1f));
        var level = UiFactory.Text(selector, "QualityLevelLabel", "", Theme.BodySize, Theme.Text, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        // Centred in 520, the label runs from 110 to 410, which leaves 14 units to the 96 wide
        // button on either side.
        level.RectTransform.Place(Top, Top, Vector2.Zero, new Vector2(300f, 96f));
        var legend = UiFactory.Text(selector, "QualityLegend", "Level - frames per second cap\n* recommended for this computer",
            Theme.SmallSize - 2f, Theme.TextFaint, HorizontalTextAlignment.Center);
        legend.RectTransform.Place(Top, Top, new Vector2(0f, -110f), new Vector2(520f, 80f));

        var info = UiFactory.Text(box, "GraphicsInfo", "", Theme.BodySize - 2f, Theme.Text, HorizontalTextAlignment.Center);
        info.RectTransform.Place(Top, Top, new Vector2(0f, -450f), new Vector2(520f, 130f));
        info.WordWrap = true;

        var cancel = UiFactory.Button(box, "GraphicsCancelButton", "Cancel", null, Theme.PanelRaised);
        // The offsets of -130 and 130 leave a gap of 20 between the two 240 wide buttons.
        cancel.RectTransform.Place(Bottom, Bottom, new Vector2(-130f, 40f), new Vector2(240f, 96f));
        centreLabel(cancel);
        var apply = UiFactory.Button(box, "GraphicsApplyButton", "Apply", null, Theme.AccentDark);
        apply.RectTransform.Place(Bottom, Bottom, new Vector2(130f, 40f), new Vector2(240f, 96f));
        centreLabel(apply);

        var panel = new GraphicSettingsPanel
        {
            isModal = true,
            _increaseButton = increase,
            _decreaseButton = decrease,
            _applyButton = apply,
            _cancelButton = cancel,
            _infoLabel = info,
            _qualityLevelLabel = level,
            _qualitySelectorObject = selector.SceneObject,
            _qualityScaler = scaler,
            _titleAndHintBar = titleAndHint,
            _menuList = menuList,
            _perfColors = LineColours,
        };
        rt.SceneObject.AddComponent(panel);
        // Switched off only after the component and all its widgets are in place.
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The corner is both anchor and pivot, which keeps the button inside the selector: (0, 1) puts
    /// it flush at the top left, (1, 1) at the top right.
    /// </summary>
    private static Button stepButton(RectTransform parent, string name, string sign, Vector2 corner)
    {
        var button = UiFactory.Button(parent, name, sign, null, Theme.PanelRaised, Theme.TitleSize);
        button.RectTransform.Place(corner, corner, Vector2.Zero, new Vector2(96f, 96f));
        centreLabel(button);
        return button;
    }

    private static void centreLabel(Button button)
    {
        // Inactive children are searched too, and a button without a label is left as it is.
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is null) return;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        // The label must fill the button, or its text would be centred in a smaller rectangle off
        // the button's middle.
        label.RectTransform.StretchIn();
    }
}
