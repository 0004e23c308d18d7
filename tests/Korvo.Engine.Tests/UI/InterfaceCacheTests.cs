/*
 * Compares an interface drawn through the cache with an equal one drawn directly, and watches the
 * cache's counters while parts rest, move, vanish or lose their pictures. Parts.Build makes the
 * same tree in both rigs of a Pair, and Pair.Step applies a change to both, advances both by a
 * frame and compares their commands. Tests therefore check the drawn output with each step and
 * need to assert only on counters such as PartsFromPictures or PicturesMade. They begin with a run
 * of frames that lets pictures come into being.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Caching;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

/// <summary>
/// The interface's cache headless, where a picture holds the calls drawn into it: with the cache on, every frame's
/// calls are those of the same interface drawn without it, while still parts come from pictures and changed ones are
/// drawn in the frame they change.
/// </summary>
public class InterfaceCacheTests
{
    /// <summary>Two equal interfaces, one drawn through the cache; each step changes both alike.</summary>
    private sealed class Pair
    {
        public readonly UIRig Cached = new(1280, 720);
        public readonly UIRig Direct = new(1280, 720);
        public readonly Parts CachedParts;
        public readonly Parts DirectParts;

        public Pair()
        {
            // Switched on for this renderer alone; the other rig serves as the reference for what
            // should be drawn.
            Cached.Renderer.LayersEnabled = true;
            CachedParts = Parts.Build(Cached);
            DirectParts = Parts.Build(Direct);
        }

        public InterfaceCache Cache => Cached.Game.UI.Cache;

        /// <summary>
        /// Changes go through here so that they reach both trees before either is stepped. Altering
        /// one tree alone would make the comparison fail for a reason that has nothing to do with
        /// the cache.
        /// </summary>
        public void Step(Action<Parts>? change = null)
        {
            change?.Invoke(CachedParts);
            change?.Invoke(DirectParts);
            Cached.Step();
            Direct.Step();
            // Compares the whole command list in order, so a stale picture shows up in the very
            // frame it is used.
            Assert.Equal(Direct.Renderer.Commands, Cached.Renderer.Commands);
        }
    }

    /// <summary>
    /// The elements that tests change, with the rig they belong to, so that one delegate can be run
    /// against either tree.
    /// </summary>
    private sealed record Parts(UIRig Rig, RectTransform Panel, Label Title, Image Highlight, RectTransform Handle, List<RectTransform> Rows)
    {
        /// <summary>
        /// Must give the same tree for both rigs, down to order and values, because the comparison
        /// in Step rests on it.
        /// </summary>
        public static Parts Build(UIRig rig)
        {
            var panel = rig.Panel("panel", new Vector2(-300f, 0f), new Vector2(500f, 800f));
            panel.Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
            var title = rig.Box("title", new Vector2(0f, 350f), new Vector2(460f, 60f), panel.RectTransform).Add<Label>();
            title.Text = "Moves <b>today</b>";
            var rows = new List<RectTransform>();
            for (var i = 0; i < 6; i++)
            {
                // Rows are 90 high and 100 apart, from y = 250 down to -250, so they do not
                // overlap.
                var row = rig.Panel($"row{i}", new Vector2(0f, 250f - i * 100f), new Vector2(460f, 90f), panel.RectTransform);
                var label = rig.Box("label", Vector2.Zero, new Vector2(400f, 60f), row.RectTransform).Add<Label>();
                label.Text = $"Row {i}";
                rows.Add(row.RectTransform);
            }
            var bar = rig.Panel("bar", new Vector2(300f, -450f), new Vector2(1000f, 90f));
            var highlight = rig.Panel("button", new Vector2(-400f, 0f), new Vector2(120f, 70f), bar.RectTransform);
            rig.Box("caption", Vector2.Zero, new Vector2(100f, 50f), highlight.RectTransform).Add<Label>().Text = "Play";
            var track = rig.Panel("track", new Vector2(100f, 0f), new Vector2(600f, 10f), bar.RectTransform);
            // Nested in the track, which is nested in the bar: when it moves, the cache has to
            // part it from still neighbours such as the button and the labels. It starts at -280
            // on a track that runs from -300 to 300.
            var handle = rig.Panel("handle", new Vector2(-280f, 0f), new Vector2(30f, 30f), track.RectTransform).RectTransform;
            for (var i = 0; i < 3; i++)
                rig.Box("speed", new Vector2(480f - i * 60f, 0f), new Vector2(50f, 40f), bar.RectTransform).Add<Label>().Text = $"{i + 1}×";
            return new Parts(rig, panel.RectTransform, title, highlight, handle, rows);
        }
    }

    /// <summary>
    /// Passes on just the names, and the test looks up the delegate by name. As a property it is
    /// evaluated on access, when the dictionary declared below it has been filled.
    /// </summary>
    public static TheoryData<string> Changes => new(changes.Keys);

    /// <summary>
    /// Run once per tree, so an action must reach everything through its argument and keep no state
    /// between calls.
    /// </summary>
    private static readonly Dictionary<string, Action<Parts>> changes = new()
    {
        ["a label's text"] = p => p.Title.Text = "Moves <i>tomorrow</i>",
        ["a button's highlight"] = p => p.Highlight.Color = new Color(0.9f, 0.8f, 0.2f),
        ["a panel sliding"] = p => p.Panel.AnchoredPosition += new Vector2(5f, 0f),
        ["a row switched off"] = p => p.Rows[2].SceneObject.SetActive(false),
        ["a row destroyed"] = p => p.Rig.Game.Destroy(p.Rows[4].SceneObject),
        ["a row added"] = p => p.Rig.Panel("late row", new Vector2(0f, -380f), new Vector2(460f, 40f), p.Panel),
        ["the canvas hidden"] = p => p.Rig.Canvas.Enabled = false,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_part_that_changes_is_drawn_changed_in_that_very_frame(string change)
    {
        var pair = new Pair();
        for (var i = 0; i < 8; i++) pair.Step();
        // Guards the test's meaning: unless something already comes from a picture, the change
        // could not meet an outdated one.
        Assert.True(pair.Cache.PartsFromPictures > 0);
        pair.Step(changes[change]);
        // Goes on comparing while the cache settles again, so pictures made after the change are
        // checked too.
        for (var i = 0; i < 8; i++) pair.Step();
        Assert.Empty(pair.Cached.Errors);
    }

    [Fact]
    public void A_part_moving_every_frame_is_drawn_directly_while_the_parts_beside_it_come_from_pictures()
    {
        var pair = new Pair();
        // 40 steps of 3 units take the handle from -280 to -160; the 20 further on bring it to
        // -100, still on its track.
        for (var i = 0; i < 40; i++) pair.Step(p => p.Handle.AnchoredPosition += new Vector2(3f, 0f));
        var cache = pair.Cache;
        // The panel and the bar's button and labels from pictures; the handle (and what holds it) drawn.
        Assert.True(cache.PartsFromPictures >= 3, $"{cache.PartsFromPictures} parts from pictures of {cache.Parts}");
        Assert.True(cache.PartsDrawn >= 1);
        var made = cache.PicturesMade;
        for (var i = 0; i < 20; i++) pair.Step(p => p.Handle.AnchoredPosition += new Vector2(3f, 0f));
        // Neither the moving handle nor the still parts beside it may cost a new picture once
        // things have settled.
        Assert.Equal(made, cache.PicturesMade);
        // Still again: the split subtree becomes one part and one picture.
        var parts = cache.Parts;
        for (var i = 0; i < 120; i++) pair.Step();
        Assert.True(cache.Parts < parts, $"{cache.Parts} parts after the handle stopped, {parts} while it moved");
        Assert.Equal(0, cache.PartsDrawn);
    }

    [Fact]
    public void Pictures_are_freed_when_their_part_goes_away_keeps_changing_or_the_window_is_resized()
    {
        var pair = new Pair();
        for (var i = 0; i < 8; i++) pair.Step();
        var cache = pair.Cache;
        Assert.True(cache.Pictures > 0);
        // The renderer's own count has to agree, which would reveal a layer that the cache dropped
        // without freeing.
        Assert.Equal(cache.Pictures, pair.Cached.Renderer.Layers);
        var bytes = cache.PictureBytes;
        // The upper limit is one full screen at four bytes a pixel, 3,686,400 bytes.
        Assert.InRange(bytes, 1, 4L * 1280 * 720);

        pair.Cached.Resize(1000, 600);
        // Checked before any step: the resize itself lets the pictures go. The other rig follows
        // before the next step, since both must have the same size to be compared.
        Assert.Equal(0, cache.Pictures);
        pair.Direct.Resize(1000, 600);
        for (var i = 0; i < 8; i++) pair.Step();
        Assert.True(cache.Pictures > 0);

        // A panel whose colour changes every frame loses its picture.
        for (var i = 0; i < 40; i++) pair.Step(p => p.Panel.GetComponent<Image>()!.Color = new Color(0.1f, 0.1f, (i % 10) / 10f, 0.8f));
        var changing = cache.PictureBytes;
        // First the panel goes, then the whole canvas is hidden; after that neither the cache nor
        // the renderer may hold a picture.
        pair.Step(p => p.Rig.Game.Destroy(p.Panel.SceneObject));
        pair.Step(p => p.Rig.Canvas.Enabled = false);
        Assert.Equal(0, cache.Pictures);
        Assert.Equal(0, pair.Cached.Renderer.Layers);
        Assert.True(changing < bytes, $"{changing} bytes while the panel kept changing, {bytes} when still");
    }

    public static TheoryData<string> Drops => new(drops.Keys);

    /// <summary>
    /// These take the Pair rather than Parts, because losing the context concerns the cached
    /// renderer alone, while a new size or quality level has to reach both.
    /// </summary>
    private static readonly Dictionary<string, Action<Pair>> drops = new()
    {
        ["the window resized"] = p => { p.Cached.Renderer.Resize(1000, 600); p.Direct.Renderer.Resize(1000, 600); },
        ["another quality level"] = p =>
        {
            // Moves on to the next level and wraps to 0 after the last, so the index stays in
            // range wherever it starts.
            foreach (var q in new[] { p.Cached.Game.Quality, p.Direct.Game.Quality }) q.SetQualityLevel((q.Level + 1) % q.Count);
        },
        ["the context lost"] = p => p.Cached.Renderer.InvalidateLayers(),
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Every_picture_is_dropped_and_made_again_when_what_they_were_made_for_changes(string drop)
    {
        var pair = new Pair();
        for (var i = 0; i < 8; i++) pair.Step();
        var cache = pair.Cache;
        var pictures = cache.Pictures;
        Assert.True(pictures > 0);
        // A running total that does not fall when pictures are dropped, so the rise since this
        // point tells how many were made again.
        var made = cache.PicturesMade;
        drops[drop](pair);
        pair.Step();
        // In the first frame after the drop everything is drawn directly, and Step has just
        // confirmed that the output still matches.
        Assert.Equal(0, cache.PartsFromPictures);
        Assert.Equal(0, pair.Cached.Renderer.Layers);
        for (var i = 0; i < 8; i++) pair.Step();
        Assert.True(cache.PicturesMade >= made + pictures, $"{cache.PicturesMade - made} pictures made again of {pictures}");
        Assert.True(cache.PartsFromPictures > 0);
    }
}
