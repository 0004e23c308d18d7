/*
 * Guards the rule that a running interface allocates no memory per frame, with the renderer's
 * layers both off and on. The test builds a masked scroll list of 60 labelled rows, runs sweep
 * once as a warm-up, then measures a second sweep plus 30 idle frames. Both sweeps must cover the
 * same rows, since a row first drawn while measuring would count its one-time work.
 */
using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

public class UIAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_of_an_unchanged_interface_and_of_a_pointer_moving_over_it_allocate_nothing(bool cachedPictures)
    {
        var rig = new UIRig(1280, 720);
        rig.Renderer.LayersEnabled = cachedPictures;
        var view = rig.Panel("view", Vector2.Zero, new Vector2(800f, 800f));
        view.RectTransform.Add<RectMask>();
        var scroll = view.RectTransform.Add<ScrollRect>();
        var content = view.RectTransform.CreateChild("content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.Add<VerticalLayoutGroup>().Spacing = 4f;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Rows and gaps come to 60 × 90 + 59 × 4 = 5636 units against a view of 800, so there is
        // plenty to scroll.
        scroll.Content = content;
        for (var i = 0; i < 60; i++)
        {
            var button = rig.Button($"row{i}", Vector2.Zero, Vector2.Zero, content);
            button.RectTransform.Add<LayoutElement>().PreferredHeight = 90f;
            var label = rig.Box("label", Vector2.Zero, Vector2.Zero, button.RectTransform).Add<Label>();
            label.RectTransform.Stretch();
            label.Text = $"<b>Row</b> {i} <color=#52CC29>with colour</color>";
            label.RectTransform.Add<Shadow>();
        }
        var group = view.RectTransform.Add<CanvasGroup>();
        group.Alpha = 0.9f;
        rig.Step(3);
        // Warm up the paths the measured frames take (hover, a swipe, the glide after it) over the same rows:
        // drawing a row's label the first time parses and lays out its text, once.
        sweep(rig, scroll);

        var allocated = SteadyAllocation.Bytes(() =>
        {
            sweep(rig, scroll);
            rig.Step(30);
        });

        Assert.Equal(0, allocated);
        Assert.Empty(rig.Errors);
    }

    private static void sweep(UIRig rig, ScrollRect scroll)
    {
        // Stops any glide and returns to the top, so that each sweep starts from the same place.
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1f;
        rig.Step();
        for (var i = 0; i < 20; i++) rig.MovePointer(new Vector2(400f + i * 20f, 300f + i * 5f));
        rig.Press(new Vector2(640f, 500f));
        rig.DragTo(new Vector2(640f, 300f), frames: 5);
        rig.Release();
        // Three seconds of frames let the glide after the swipe play out within the sweep.
        rig.Host.StepSeconds(3);
    }
}
