/*
 * Checks what reaches the renderer when a scene is drawn: which lights, in which order the
 * materials go, and how texture scale and the figures' shirt slots behave. The lighting and order
 * tests set up a Stage, step its host and read the last recorded camera. The allocation test
 * replaces the stage's renderer with one that only counts draws, so that recording doesn't add
 * allocations to the frame being measured.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Tests.Animation;

namespace Korvo.Engine.Tests.Rendering3D;

public class DrawingTests
{
    private static DirectionalLight light(Stage stage, string name, Vector3 direction)
    {
        var o = stage.Game.CreateObject(name);
        var l = o.AddComponent<DirectionalLight>();
        // A directional light shines along its object's forward axis, so the direction is set by
        // rotating the object, and the drawing receives it normalized.
        Transform3D.Of(o).Rotation = Transform3D.LookRotation(direction, Vector3.UnitY);
        return l;
    }

    [Fact]
    public void Only_lights_that_are_on_reach_the_drawing_and_switching_them_swaps_them()
    {
        var stage = new Stage();
        stage.AddBox("box", new Material("grey", Color.White));
        var normal = light(stage, "light", new Vector3(1f, -1f, 0f));
        var flipped = light(stage, "flipped light", new Vector3(-1f, -1f, 0f));
        // Switching off the object, not the component, must be enough to keep the light out of the
        // drawing.
        flipped.SceneObject.SetActive(false);
        stage.Host.Step();
        Assert.Equal(1, stage.LastCamera.Lighting.Count);
        Assert.True(Vector3.Distance(stage.LastCamera.Lighting.Direction0, Vector3.Normalize(new Vector3(1f, -1f, 0f))) < 1e-5f);

        normal.SceneObject.SetActive(false);
        flipped.SceneObject.SetActive(true);
        stage.Host.Step();
        Assert.Equal(1, stage.LastCamera.Lighting.Count);
        // With one light on, it fills the first place whichever light it is, so Direction0 now
        // holds the other direction. The lights are packed and leave no gap for one that is off.
        Assert.True(Vector3.Distance(stage.LastCamera.Lighting.Direction0, Vector3.Normalize(new Vector3(-1f, -1f, 0f))) < 1e-5f);

        normal.SceneObject.SetActive(true);
        stage.Host.Step();
        Assert.Equal(2, stage.LastCamera.Lighting.Count);
    }

    [Fact]
    public void Opaque_goes_first_then_shadows_then_see_through_figures_that_lay_down_their_depth_first()
    {
        var stage = new Stage();
        var glass = new Material("glass", Color.White.WithAlpha(0.5f)) { Transparent = true };
        var decal = new Material("decal", Color.Black) { RenderQueue = Material.QueueDecal };
        var solid = new Material("solid", Color.White);
        // The objects are created in the reverse of the expected drawing order, so a pass can't
        // come from drawing them as they were added.
        var o = stage.Game.CreateObject("see-through");
        o.AddComponent<MeshRenderer>().SetMeshes([Shapes.GroundQuad("a", 1f), Shapes.GroundQuad("b", 1f)], [glass, glass]);
        stage.AddBox("decal", decal);
        stage.AddBox("solid", solid);
        stage.Host.Step();

        var order = stage.LastCamera.Materials;
        // The two glass meshes are drawn twice each: first both for depth only, then both in
        // colour. That makes four glass entries, two of them depth-only, and stops the parts of
        // one object showing through each other.
        Assert.Equal([solid, decal, glass, glass, glass, glass], order);
        Assert.Equal(2, stage.LastCamera.DepthOnlyDraws);
    }

    [Fact]
    public void The_ground_texture_scale_is_set_by_its_texture_name()
    {
        var platform = TrainingPlatform.Create(new Game(), FigureFixtures.Checkers(32));
        var mat = platform.Mat.Material!;
        // The constant and the literal "_MainTex" name the same texture. A name the material has
        // no scale for throws instead of being ignored.
        mat.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(-1f, 1f));
        Assert.Equal(new Vector2(-1f, 1f), mat.GetTextureScale("_MainTex"));
        Assert.Throws<ArgumentException>(() => mat.SetTextureScale("_BumpMap", Vector2.One));
    }

    [Fact]
    public void The_shirt_is_slot_one_and_its_mirrored_variant_carries_the_flipped_picture()
    {
        var game = new Game();
        var figure = Figure.Create(game, FigureFixtures.Solid, MotionFixtures.ShippedLibrary);
        Assert.Same(figure.DefaultShirt, figure.Renderer.SharedMaterials[Figure.ShirtMaterialIndex]);
        var a = figure.DefaultShirt.MainTexture!;
        var b = figure.InvertedShirt.MainTexture!;
        // Compares the pixel at x with the one at width - 1 - x in the same row, over all four
        // channels. The steps of 7 and 5 sample the picture to keep the test quick.
        for (var y = 0; y < a.Height; y += 7)
            for (var x = 0; x < a.Width; x += 5)
                for (var c = 0; c < 4; c++)
                    Assert.Equal(a.Pixels[(y * a.Width + x) * 4 + c], b.Pixels[(y * a.Width + (a.Width - 1 - x)) * 4 + c]);

        // The badge sits on one side only, so the flip changes the picture.
        Assert.NotEqual(a.Pixels, b.Pixels);

        var slots = figure.Renderer.Materials;
        slots[Figure.ShirtMaterialIndex] = figure.InvertedShirt;
        // Materials hands out a copy, so editing the array changes nothing on the figure until it
        // is assigned back.
        Assert.Same(figure.DefaultShirt, figure.Renderer.SharedMaterials[1]);
        figure.Renderer.Materials = slots;
        Assert.Same(figure.InvertedShirt, figure.Renderer.SharedMaterials[1]);
        // The assigned array must fill the renderer's slots; one of three entries is too short and
        // is refused.
        Assert.Throws<ArgumentException>(() => figure.Renderer.Materials = slots[..3]);
    }

    [Fact]
    public void A_whole_frame_of_three_playing_figures_allocates_nothing()
    {
        var stage = new Stage();
        var drawing = new CountingRenderer();
        stage.World.Renderer = drawing;
        TrainingPlatform.Create(stage.Game, FigureFixtures.Checkers(32));
        light(stage, "light", new Vector3(0.3f, -1f, 0.4f));
        var figures = FigureFixtures.All
            .Select(s => Figure.Create(stage.Game, s, MotionFixtures.ShippedLibrary)).ToArray();
        foreach (var f in figures) f.Animator.Play("jab_cross_hook_roundhouse");
        // Thirty frames run first, so that work done once at the start stays out of the
        // measurement.
        stage.Host.Step(30);

        Assert.Equal(0, SteadyAllocation.Bytes(() => stage.Host.Step(60)));
        // More than 1200 draws, and an animation past its halfway point, prove that the frames
        // without allocation really drew and moved the figures.
        Assert.True(drawing.Draws > 60 * 20);
        Assert.True(figures[0].Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.5f);
    }

    /// <summary>Draws nothing but asks for everything, so that skinning runs as in the window.</summary>
    private sealed class CountingRenderer : IRenderer3D
    {
        public int Draws;
        /// <summary>
        /// Answering true makes the engine prepare real geometry; with false the skinning could be
        /// skipped and the measurement would miss it.
        /// </summary>
        public bool DrawsGeometry => true;
        public bool InvertCulling { get; set; }
        public void BeginFrame(int screenWidth, int screenHeight) { }
        public void BeginCamera(in CameraPass pass) { }
        public void SetLighting(in LightingState lighting) { }
        public void DrawMesh(MeshData mesh, Material material, in Matrix4x4 world, DrawMode mode) => Draws++;
        public void EndCamera() { }
        public void Release(MeshData mesh) { }
    }
}
