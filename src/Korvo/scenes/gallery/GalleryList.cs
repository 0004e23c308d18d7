/*
 * Builds a scrolling list of numbered sample rows inside a panel supplied by the caller. Build
 * lays out the ground, viewport, scroll content and scrollbar, then takes rows from the object
 * pool and fills each through GalleryRow.Show. The pool gets its template from buildRow, which
 * makes one blank row and wires its ground, label and mark into the GalleryRow component that Show
 * later writes to.
 */
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Pooling;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Engine.UI.Presets;
using Korvo.UI;

namespace Korvo.Scenes.Gallery;

/// <summary>
/// The gallery's scroll view: rows taken from an object pool into a vertical layout inside a clipped viewport,
/// each a label and a difficulty mark, with a vertical scrollbar linked to the view.
/// </summary>
internal static class GalleryList
{
    public const int ROWS = 40;
    public const string ROW_TEMPLATE = "GalleryRow";
    private const float ROW_HEIGHT = 56f;

    private static readonly string[] Strikes =
    [
        "Jab", "Cross", "Lead hook", "Rear hook", "Lead uppercut", "Rear uppercut", "Front kick", "Roundhouse kick",
        "Side kick", "Back fist", "Spinning elbow", "Elbow", "Knee", "Teep", "Low kick", "Switch kick",
        "Slip and counter", "Parry", "Check", "Superman punch",
    ];

    private static readonly IconDesign[] Marks =
        [AppIcons.DifficultyEasy, AppIcons.DifficultyMedium, AppIcons.DifficultyHard, AppIcons.DifficultyWorldClass];

    public static ScrollRect Build(RectTransform group, ObjectPool pool, float top)
    {
        var view = GalleryKit.Fill(group, "ScrollView", 16f, top, 16f, 16f);
        // The ground catches drags in empty places.
        GalleryKit.Shape(view, GalleryTheme.Inset, ImageShape.RoundedRectangle, 10f);
        // The right margin of 32 holds the scrollbar, which is 16 wide and 8 from the edge, plus a
        // gap of 8.
        var viewport = GalleryKit.Fill(view, "ScrollViewport", 8f, 8f, 32f, 8f);
        var list = VerticalScrollList.Create(view, viewport, "ScrollContent", spacing: 6f);
        var content = list.Content;
        var scroll = list.Scroll;
        scroll.VerticalScrollbar = GalleryKit.VerticalScrollbar(view, "ScrollbarVertical", 16f, 8f, 8f, 8f);

        // A pool that already knows the name hands back its template, so buildRow is only passed
        // on for the first list built on that pool.
        var template = pool.IsRegistered(ROW_TEMPLATE) ? pool.GetTemplate(ROW_TEMPLATE) : pool.Register(ROW_TEMPLATE, buildRow);
        for (var i = 0; i < ROWS; i++)
        {
            var row = pool.Take(template, content.SceneObject).SceneObject;
            row.Name = $"Row{i + 1:00}";
            // Names and marks wrap round by remainder: i = 21 shows "22   Cross" with the second
            // mark and the odd ground. Parity follows the zero-based index, so Row01 counts as
            // even.
            row.GetComponent<GalleryRow>()!.Show($"{i + 1:00}   {Strikes[i % Strikes.Length]}", Marks[i % Marks.Length], i % 2 == 0);
        }
        return scroll;
    }

    private static SceneObject buildRow(Game game)
    {
        var rt = game.CreateUIObject(ROW_TEMPLATE);
        var ground = GalleryKit.Shape(rt, GalleryTheme.Raised, ImageShape.RoundedRectangle, 8f);
        rt.Add<LayoutElement>().PreferredHeight = ROW_HEIGHT;
        // The right margin of 64 keeps text off the mark, which covers 14 to 50 units from the
        // row's right edge.
        var label = GalleryKit.Text(GalleryKit.Fill(rt, "RowLabel", 16f, 0f, 64f, 0f), "", vertical: VerticalTextAlignment.Middle);
        var mark = rt.CreateChild("RowMark");
        mark.AnchorMin = mark.AnchorMax = new Vector2(1f, 0.5f);
        mark.Pivot = new Vector2(1f, 0.5f);
        mark.AnchoredPosition = new Vector2(-14f, 0f);
        mark.SizeDelta = new Vector2(36f, 36f);
        var icon = GalleryKit.Shape(mark, GalleryTheme.Gold);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var row = rt.Add<GalleryRow>();
        row.Ground = ground;
        row.Label = label;
        row.Mark = icon;
        return rt.SceneObject;
    }
}

/// <summary>One row of the gallery's list: what a pooled copy shows.</summary>
internal sealed class GalleryRow : Component
{
    private static readonly Color Odd = Color.FromBytes(0x34, 0x38, 0x41);

    /// <summary>
    /// These start out null and Show uses all three, so they must be set before it is called.
    /// </summary>
    public Image Ground { get; set; } = null!;
    public Label Label { get; set; } = null!;
    public Image Mark { get; set; } = null!;

    public void Show(string text, IconDesign mark, bool even)
    {
        Label.Text = text;
        // A pooled row may still carry a mark, so a new sprite is made only when the design
        // differs or no icon is set.
        if (Mark.Sprite is not IconSprite shown || shown.Design != mark) Mark.Sprite = new IconSprite(mark, 36f);
        Ground.Color = even ? GalleryTheme.Raised : Odd;
    }
}
