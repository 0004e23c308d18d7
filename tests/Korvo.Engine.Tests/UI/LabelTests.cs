/*
 * Checks labels from two sides: which clicks reach a link or the button beneath, and which glyphs
 * are drawn with what size, face, colour and position. The headless font has a fixed advance, so
 * makeLabel and character can turn a character index into a pixel to click, and drawing tests can
 * work out glyph positions by hand. Drawing is read from the renderer's commands after a step. The
 * last test uses plain panels to follow opacity through nested groups.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

public class LabelTests
{
    // A label 1000 × 100 units whose top-left corner is at pixel (460, 490); at size 40 the headless font
    // advances 24 units a character, so character i of the first line spans x = 460 + 24 i to 484 + 24 i.
    private static (UIRig Rig, Label Label) makeLabel(string markup)
    {
        var rig = new UIRig();
        var label = rig.Box("text", Vector2.Zero, new Vector2(1000f, 100f)).Add<Label>();
        label.FontSize = 40f;
        label.Text = markup;
        // Gives the label a frame with its text before a test clicks on it.
        rig.Step();
        return (rig, label);
    }

    /// <summary>
    /// The middle of a character's 24 pixels, and 20 below the label's top, which is inside the
    /// first line. Index 6 gives x = 460 + 144 + 12 = 616.
    /// </summary>
    private static Vector2 character(int index) => new(460f + 24f * index + 12f, 510f);

    [Theory]
    [InlineData(6, "https://a.example/news", "the news", 0)]
    [InlineData(12, "https://a.example/news", "the news", 0)]
    [InlineData(18, "faq", "FAQ", 1)]
    public void A_click_on_a_link_reports_its_id_its_text_and_its_index(int characterIndex, string id, string text, int index)
    {
        // Indices count the visible text "Read the news or FAQ." without its tags: 6 is the h of
        // "the", 12 the s of "news" and 18 the A of "FAQ". The first two lie in differently styled
        // runs of one link and must report the same text, free of markup.
        var (rig, label) = makeLabel("Read <link=\"https://a.example/news\">the <b>news</b></link> or <link=faq><style=\"Link\">FAQ</style></link>.");
        var clicks = new List<(string, string, int)>();
        label.OnLinkClicked.AddListener((i, t, n) => clicks.Add((i, t, n)));

        rig.Click(character(characterIndex));

        Assert.Equal([(id, text, index)], clicks);
    }

    [Fact]
    public void A_click_beside_the_links_reports_nothing()
    {
        var (rig, label) = makeLabel("Read <link=faq>FAQ</link>");
        var clicks = 0;
        label.OnLinkClicked.AddListener((_, _, _) => clicks++);

        rig.Click(character(1));
        // The text has eight characters, so index 30 is past its end, but x = 1192 is still within
        // the label's box, which ends at 1460.
        rig.Click(character(30));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_caption_without_link_listeners_lets_the_click_through_to_its_button()
    {
        var rig = new UIRig();
        var clicks = 0;
        var button = rig.Button("button", Vector2.Zero, new Vector2(400f, 100f), onClick: () => clicks++);
        var caption = rig.Box("caption", Vector2.Zero, new Vector2(400f, 100f), button.RectTransform).Add<Label>();
        // Has a link but no listener for it. The caption covers the whole button, so the click
        // would be lost if the link alone made it catch the pointer.
        caption.Text = "Press <link=x>here</link>";

        rig.Click(new Vector2(960f, 540f));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Text_laid_over_a_button_lets_the_pointer_through_unless_it_is_made_a_raycast_target()
    {
        var rig = new UIRig();
        var clicks = 0;
        rig.Button("button", Vector2.Zero, new Vector2(400f, 100f), onClick: () => clicks++);
        // A sibling laid over the button rather than a child of it, so a click that the overlay
        // takes is not handed up to the button.
        var overlay = rig.Box("overlay", Vector2.Zero, new Vector2(400f, 100f)).Add<Label>();
        overlay.Text = "Start";

        rig.Click(new Vector2(960f, 540f));
        Assert.Equal(1, clicks);

        overlay.RaycastTarget = true;
        rig.Click(new Vector2(960f, 540f));
        // Still 1: as a raycast target the overlay stops the second click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Text_is_drawn_glyph_by_glyph_in_the_markup_colours_and_faces_at_the_canvas_scale()
    {
        var rig = new UIRig(1280, 720);
        var label = rig.Box("text", Vector2.Zero, new Vector2(600f, 60f)).Add<Label>();
        label.FontSize = 30f;
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        label.Text = "a <b>b</b> <color=#FF0000>c</color>";
        rig.Step();

        var glyphs = rig.Renderer.Commands.Where(c => c.Kind == DrawCommandKind.Glyph).ToList();
        // The spaces leave no glyph commands, though they do take up room, as the position of 'b'
        // shows.
        Assert.Equal(['a', 'b', 'c'], glyphs.Select(g => (char)g.CodePoint));
        // 30 units at the canvas scale of 2/3 make 20 pixels.
        Assert.All(glyphs, g => Assert.Equal(20f, g.Size, 0.01f));
        Assert.Equal(FontFace.Bold, glyphs[1].Face);
        // The colour tag replaces red, green and blue, while the alpha of 0.5 still comes from the
        // label.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), glyphs[2].Color);
        Assert.Equal(0.5f, glyphs[0].Color.A, 0.001f);
        // Left edge: the box starts 300 units left of the centre, 440 pixels at scale 2/3; 'b' is two characters in.
        Assert.Equal(440f, glyphs[0].Bounds.X, 0.01f);
        // At size 30 a character advances 18 units, so two of them are 36 units or 24 pixels,
        // which puts 'b' at 464.
        Assert.Equal(440f + 2 * 18f * 2f / 3f, glyphs[1].Bounds.X, 0.01f);
    }

    [Fact]
    public void A_shadow_draws_the_text_again_behind_it_offset_and_in_its_colour()
    {
        var (rig, label) = makeLabel("Hi");
        var shadow = label.RectTransform.Add<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        shadow.EffectDistance = new Vector2(3f, -2f);
        rig.Step();

        var glyphs = rig.Renderer.Commands.Where(c => c.Kind == DrawCommandKind.Glyph).ToList();
        // Two characters drawn twice. The shadow's glyphs come first, at 0 and 1, so that the text
        // at 2 and 3 lies over them.
        Assert.Equal(4, glyphs.Count);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), glyphs[0].Color);
        Assert.Equal(glyphs[2].Bounds.X + 3f, glyphs[0].Bounds.X, 0.01f);
        // The distance of -2 points down in units, where y goes up, and so becomes +2 in pixels,
        // where y goes down.
        Assert.Equal(glyphs[2].Bounds.Y + 2f, glyphs[0].Bounds.Y, 0.01f);
        Assert.Equal(Color.White, glyphs[2].Color);

        shadow.Enabled = false;
        rig.Step();
        Assert.Equal(2, rig.Renderer.Commands.Count(c => c.Kind == DrawCommandKind.Glyph));
    }

    [Fact]
    public void The_opacity_of_nested_canvas_groups_multiplies_down_the_tree()
    {
        var rig = new UIRig();
        var outer = rig.Panel("outer", Vector2.Zero, new Vector2(300f, 300f));
        outer.RectTransform.Add<CanvasGroup>().Alpha = 0.5f;
        var inner = rig.Panel("inner", Vector2.Zero, new Vector2(100f, 100f), outer.RectTransform);
        inner.Color = new Color(0f, 1f, 0f, 0.8f);
        inner.RectTransform.Add<CanvasGroup>().Alpha = 0.5f;
        rig.Step();

        var rects = rig.Renderer.Commands.Where(c => c.Kind == DrawCommandKind.Rectangle).ToList();
        Assert.Equal(2, rects.Count);
        Assert.Equal(0.5f, rects[0].Color.A, 0.001f);
        // The image's own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2. The outer panel is under
        // its own group alone and gets 0.5.
        Assert.Equal(0.2f, rects[1].Color.A, 0.001f);
    }
}
