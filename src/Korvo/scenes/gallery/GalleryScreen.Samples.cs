/*
 * Fills the gallery's display groups: four image samples, three text labels and a grid of icons.
 * Positions are computed from the loop index within a group whose width `Awake` sets, so cell
 * sizes and group widths have to change together. Only the links answer input: both linked labels
 * share `linkClicked`, which writes to the status line.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.UI;
using static Korvo.Scenes.Gallery.GalleryKit;

namespace Korvo.Scenes.Gallery;

/// <summary>The groups that show rather than take input: images, rich text and the icon set.</summary>
public sealed partial class GalleryScreen
{
    /// <summary>
    /// Mixes three ways to write a colour (six hex digits, a quoted name, eight hex digits) and
    /// nests tags, so one label exercises them all.
    /// </summary>
    public const string RICH_TEXT = "<b>Bold</b>, <i>italic</i>, <b><i>both</i></b>; <color=#FFC440>gold</color>, " +
        "<color='lightblue'>light blue</color>, <color=#FF6B6BFF>red</color>; <size=30>large</size> and <size=17>small</size>. " +
        "Long lines wrap at the panel's edge, and <link=\"rich-text\"><style=\"Link\">this link</style></link> answers clicks.";

    public const string LINK_TEXT = "<link=\"gallery-notes\"><style=\"Link\">Open the gallery notes</style></link>";

    /// <summary>
    /// Four cells of 136 make 544, which with a margin of 20 on both sides fills the 584 wide icon
    /// group exactly. A fifth column would run out of it.
    /// </summary>
    private const int ICON_COLUMNS = 4;
    private const float ICON_CELL_WIDTH = 136f;
    private const float ICON_CELL_HEIGHT = 120f;
    private const float ICON_SIDE = 56f;

    private void addImages(RectTransform group)
    {
        const float side = 84f;
        const float step = 102f;
        (string Name, string Caption, ImageShape Shape, float Outline)[] samples =
        [
            ("ImageRectangle", "Rectangle", ImageShape.Rectangle, 0f),
            ("ImageRoundedRectangle", "Rounded", ImageShape.RoundedRectangle, 0f),
            ("ImageCircle", "Circle", ImageShape.Circle, 0f),
            ("ImageOutline", "Outline", ImageShape.RoundedRectangle, 4f),
        ];
        for (var i = 0; i < samples.Length; i++)
        {
            var (name, caption, shape, outline) = samples[i];
            // The centring term is (102 - 84) / 2 = 9 and the last term takes it off again, so the
            // images start at 20, 122, 224 and 326. The captions start 9 further left and are 102
            // wide, so neighbours touch without overlapping.
            var x = 20f + i * step + (step - side) / 2f - 9f;
            var image = Shape(Box(group, name, x, 62f, side, side), i % 2 == 0 ? GalleryTheme.Gold : GalleryTheme.Blue, shape, 18f);
            image.OutlineWidth = outline;
            Caption(group, name + "Caption", caption, x - 9f, 156f, side + 18f);
        }
    }

    private void addText(RectTransform group)
    {
        var paragraph = Text(Box(group, "RichTextLabel", 20f, 58f, 400f, 112f), RICH_TEXT);
        paragraph.LineSpacing = 1.1f;
        paragraph.OnLinkClicked.AddListener(linkClicked);

        var link = Text(Box(group, "LinkLabel", 20f, 178f, 400f, 30f), LINK_TEXT);
        link.OnLinkClicked.AddListener(linkClicked);

        var shadowed = Text(Box(group, "ShadowLabel", 20f, 220f, 400f, 48f), "Text with a shadow", 34f, GalleryTheme.Body);
        shadowed.FontStyle = TextStyleFlags.Bold;
        var shadow = shadowed.RectTransform.Add<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.85f);
        shadow.EffectDistance = new Vector2(3f, -3f);
    }

    private void linkClicked(string id, string text, int index) => SetStatus($"Clicked link {id}/{text}/{index}");

    private static void addIcons(RectTransform group)
    {
        // The engine's icons, then the app's own.
        var designs = new List<IconDesign>();
        // Each enum value is converted to an `IconDesign` as it is added. They come in order of
        // their numeric values, so that order decides the cells.
        foreach (var kind in Enum.GetValues<IconKind>()) designs.Add(kind);
        designs.AddRange(AppIcons.All);
        for (var i = 0; i < designs.Count; i++)
        {
            var design = designs[i];
            var name = "Icon" + design.Name;
            // Column from the remainder, row from the quotient: icon 5 lands at x = 20 + 1 * 136 =
            // 156 and y = 62 + 1 * 120 = 182. The division must stay between integers, or the rows
            // would slope.
            var x = 20f + i % ICON_COLUMNS * ICON_CELL_WIDTH;
            var y = 62f + i / ICON_COLUMNS * ICON_CELL_HEIGHT;
            var cell = Box(group, name, x, y, ICON_CELL_WIDTH, ICON_CELL_HEIGHT);
            // Centred across the cell: (136 - 56) / 2 = 40 on either side. The name starts at 68
            // and ends at 116, inside the cell's 120.
            var icon = Shape(Box(cell, name + "Image", (ICON_CELL_WIDTH - ICON_SIDE) / 2f, 4f, ICON_SIDE, ICON_SIDE), GalleryTheme.Body);
            icon.Sprite = new IconSprite(design, ICON_SIDE);
            icon.PreserveAspect = true;
            Text(Box(cell, name + "Name", 4f, ICON_SIDE + 12f, ICON_CELL_WIDTH - 8f, 48f), Words(design.Name),
                GalleryTheme.CAPTION_SIZE, GalleryTheme.Faint, HorizontalTextAlignment.Center).LineSpacing = 0.95f;
        }
    }
}
