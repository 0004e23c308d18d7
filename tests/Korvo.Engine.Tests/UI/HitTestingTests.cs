/*
 * Checks which graphic the pointer finds when several overlap, and what canvases, groups, masks
 * and modal layers do to that choice. Most tests ask the interface directly through the hit
 * helper, a raycast at a pixel position; the popup and non-interactable group tests send clicks
 * and count what the listeners receive. Positions of boxes are in units with y pointing up, while
 * pointer positions are pixels with y pointing down.
 */
using System.Numerics;
using Korvo.Engine.UI;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

public class HitTestingTests
{
    private static readonly Vector2 Middle = new(960f, 540f);

    [Fact]
    public void The_last_drawn_target_under_the_pointer_is_hit()
    {
        var rig = new UIRig();
        var back = rig.Panel("back", Vector2.Zero, new Vector2(400f, 400f));
        var front = rig.Panel("front", Vector2.Zero, new Vector2(100f, 100f), back.RectTransform);
        var sibling = rig.Panel("sibling", new Vector2(150f, 0f), new Vector2(100f, 100f));

        // The middle lies in both back and front, and the child, drawn later, wins.
        Assert.Same(front, hit(rig, Middle));
        // 100 pixels off on both axes is outside front, which reaches 50, and below sibling, yet
        // still within the 200 that back reaches.
        Assert.Same(back, hit(rig, Middle + new Vector2(100f, 100f)));
        // Sibling spans 100 to 200 to the right and overlaps back there; it comes later in the
        // root, so it is the one hit.
        Assert.Same(sibling, hit(rig, Middle + new Vector2(160f, 0f)));
        Assert.Null(hit(rig, new Vector2(10f, 10f)));

        // A graphic that is no raycast target is passed over, and the search goes on to what lies
        // behind it.
        front.RaycastTarget = false;
        Assert.Same(back, hit(rig, Middle));
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_hit_first_whatever_the_order_of_creation()
    {
        var rig = new UIRig();
        var overlay = rig.Game.CreateCanvas("overlay", sortOrder: 5);
        var top = rig.Panel("top", Vector2.Zero, new Vector2(100f, 100f), overlay.RectTransform);
        var under = rig.Game.CreateCanvas("under", sortOrder: -1);
        rig.Panel("bottom", Vector2.Zero, new Vector2(100f, 100f), under.RectTransform);
        // Placed on the rig's own canvas, which ranks between the other two: below 5 and above -1.
        var main = rig.Panel("main", Vector2.Zero, new Vector2(100f, 100f));

        Assert.Same(top, hit(rig, Middle));
        overlay.Enabled = false;
        Assert.Same(main, hit(rig, Middle));
        overlay.Enabled = true;
        // Drops the overlay behind the rig's canvas; the new order must count for the next
        // raycast.
        overlay.SortOrder = -5;
        Assert.Same(main, hit(rig, Middle));
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through_unless_a_group_below_ignores_it()
    {
        var rig = new UIRig();
        var behind = rig.Panel("behind", Vector2.Zero, new Vector2(300f, 300f));
        var ghost = rig.Panel("ghost", Vector2.Zero, new Vector2(300f, 300f));
        var group = ghost.RectTransform.Add<CanvasGroup>();
        var inner = rig.Panel("inner", new Vector2(100f, 0f), new Vector2(50f, 50f), ghost.RectTransform);
        // Takes ghost and its child inner out of hit testing together, so behind is found at both
        // points although it was created first.
        group.BlocksRaycasts = false;

        Assert.Same(behind, hit(rig, Middle));
        Assert.Same(behind, hit(rig, Middle + new Vector2(100f, 0f)));

        var own = inner.RectTransform.Add<CanvasGroup>();
        // Cuts inner off from the setting of ghost's group, so its own group decides and inner can
        // be hit again. Ghost itself stays transparent to the pointer.
        own.IgnoreParentGroups = true;
        Assert.Same(inner, hit(rig, Middle + new Vector2(100f, 0f)));
        Assert.Same(behind, hit(rig, Middle));
    }

    [Fact]
    public void A_mask_clips_the_pointer_to_its_rectangle()
    {
        var rig = new UIRig();
        var viewport = rig.Box("viewport", Vector2.Zero, new Vector2(200f, 200f));
        viewport.Add<RectMask>();
        // The row reaches from 50 to 250 units above the centre and the viewport ends at 100, so
        // just the strip from 50 to 100 can be hit. The two points below are 60 and 150 above the
        // centre.
        var row = rig.Panel("row", new Vector2(0f, 150f), new Vector2(200f, 200f), viewport);

        Assert.Same(row, hit(rig, Middle + new Vector2(0f, -60f)));
        // Above the viewport the row is cut off: nothing is hit there.
        Assert.Null(hit(rig, Middle + new Vector2(0f, -150f)));
    }

    [Fact]
    public void A_modal_popups_background_catches_every_touch_outside_the_popup()
    {
        // At 1280 × 720 a unit is 2/3 of a pixel, so sizes in units and in pixels differ, which
        // matters for the layer built below.
        var rig = new UIRig(1280, 720);
        var behindClicks = 0;
        var okClicks = 0;
        var behind = rig.Button("behind", new Vector2(-600f, -300f), new Vector2(200f, 100f), onClick: () => behindClicks++);

        // A full-screen popup with a smaller content panel, and its modal layer as the panel framework builds one:
        // the first child, stretched over the popup from the screen's origin and enlarged by the screen's size in
        // pixels, nearly transparent.
        var popup = rig.Root.CreateChild("popup");
        popup.Stretch();
        popup.Add<CanvasGroup>();
        var content = rig.Panel("content", Vector2.Zero, new Vector2(600f, 400f), popup);
        var ok = rig.Button("ok", new Vector2(0f, -120f), new Vector2(200f, 80f), content.RectTransform, () => okClicks++);
        var layer = popup.CreateChild("modal background");
        layer.Pivot = Vector2.Zero;
        layer.AnchorMin = Vector2.Zero;
        layer.AnchorMax = Vector2.One;
        layer.WorldPosition = Vector2.Zero;
        // Pixels used as units on purpose, like the framework imitated here. With stretched
        // anchors this is added to the popup's own size, so the layer reaches beyond the screen.
        layer.SizeDelta = new Vector2(rig.Renderer.Width, rig.Renderer.Height);
        layer.Add<Image>().Color = new Color(1f, 1f, 1f, 1f / 255f);
        // The layer was created after the content and would be drawn over it, catching the clicks
        // meant for the ok button. As first child it lies behind the content but in front of
        // everything outside the popup.
        layer.SceneObject.SetSiblingIndex(0);

        Assert.Equal(0, layer.SceneObject.SiblingIndex);
        rig.Click(UIRig.CentreOf(behind.RectTransform));
        // Two opposite corners of the screen, to show that the layer covers it entirely and not
        // just the area around the popup.
        rig.Click(new Vector2(5f, 5f));
        rig.Click(new Vector2(1275f, 715f));
        Assert.Equal(0, behindClicks);
        Assert.Same(layer.SceneObject, rig.Game.UI.Events.Pointer.CurrentTarget);

        rig.Click(UIRig.CentreOf(ok.RectTransform));
        Assert.Equal(1, okClicks);

        // With the popup inactive its layer no longer takes part, so the same point as in the
        // first click now reaches the button behind.
        popup.SceneObject.SetActive(false);
        rig.Click(UIRig.CentreOf(behind.RectTransform));
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void A_non_interactable_group_still_stops_the_pointer_but_its_controls_ignore_it()
    {
        var rig = new UIRig();
        var behindClicks = 0;
        var frontClicks = 0;
        rig.Button("behind", Vector2.Zero, new Vector2(300f, 300f), onClick: () => behindClicks++);
        var front = rig.Button("front", Vector2.Zero, new Vector2(200f, 200f), onClick: () => frontClicks++);
        var group = front.RectTransform.Add<CanvasGroup>();
        // Interactable and BlocksRaycasts are separate settings: front still takes the hit, so the
        // click is lost rather than passed on to behind.
        group.Interactable = false;

        rig.Click(Middle);

        Assert.Equal(0, frontClicks);
        Assert.Equal(0, behindClicks);
        Assert.Equal(SelectionState.Disabled, front.CurrentSelectionState);

        group.Interactable = true;
        rig.Click(Middle);
        Assert.Equal(1, frontClicks);
    }

    /// <summary>
    /// The topmost graphic at a pixel position, or null when the raycast finds nothing.
    /// </summary>
    private static Graphic? hit(UIRig rig, Vector2 point) =>
        rig.Game.UI.Raycast(point, out var result) ? result.Graphic : null;
}
