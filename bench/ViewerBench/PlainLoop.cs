/*
 * Uploads meshes, textures and shader programs once, then draws them with direct Raylib calls so
 * that the time per frame can be measured. A caller adds items, picks a detail level and figure
 * count with Configure, and calls Run, which times a series of frames. A frame sends the recorded
 * vertices of the poses it will show, draws in three passes and may copy an offscreen picture to
 * the window. One filter, drawn, decides both what is rendered and what the counting methods
 * report. The object owns its card resources until Dispose, and needs an open graphics context
 * throughout.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Engine.Rendering3D;
using Raylib_cs;
using EngineMaterial = Korvo.Engine.Rendering3D.Material;

namespace Korvo.ViewerBench;

/// <summary>
/// The same meshes drawn by Raylib alone, with the engine's own lit programs and the same work per
/// detail level: the platform's meshes, the figures' posed meshes of that level's mesh detail (their
/// vertices sent again every frame from poses recorded beforehand, as the engine sends its skinned
/// ones), the floor shadows when the level has them, the depth pass of the translucent figure when it
/// has one, and the offscreen picture at the level's scale copied into the window; then, when
/// <see cref="WithInterface"/> is set, the interface's recorded shapes and glyphs over it
/// (<see cref="PlainInterface"/>). No scene, no animation, no widgets.
/// </summary>
internal sealed unsafe class PlainLoop : IDisposable
{
    private readonly Stopwatch _watch = new();
    private readonly List<Item> _items = new();
    private readonly List<Texture2D> _textures = new();
    /// <summary>
    /// Keyed by reference, so items that share one TextureData instance share one upload, while two
    /// instances with equal pixels get a texture each.
    /// </summary>
    private readonly Dictionary<TextureData, Texture2D> _byData = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Compiled programs by their vertex and fragment source. Going back to an earlier level, or to
    /// one with the same sources, finds its program here and compiles nothing.
    /// </summary>
    private readonly Dictionary<(string, string), Shader> _programs = new();
    private readonly LightingState _lighting;
    /// <summary>
    /// Scratch arrays for the two light slots, refilled per frame so that sending them allocates
    /// nothing.
    /// </summary>
    private readonly Vector3[] _directions = new Vector3[2];
    private readonly Vector3[] _colors = new Vector3[2];
    /// <summary>
    /// Shared by all items: draw overwrites its albedo map before a mesh, and Configure swaps its
    /// shader. It cannot be readonly, because C# forbids setting a member of a readonly struct
    /// field outside the constructor.
    /// </summary>
    private Raylib_cs.Material _material;
    private Texture2D _white;
    private readonly Camera3D _camera;
    private readonly Raylib_cs.Color _background;
    private readonly bool _windowMultisampled;
    /// <summary>
    /// An Id of 0 means that no offscreen target has been made yet; frame creates it on first need.
    /// </summary>
    private RenderTexture2D _offscreen;
    private Shader _shader;
    /// <summary>
    /// Locations inside the current _shader. They mean nothing for another program, so Configure
    /// replaces both together.
    /// </summary>
    private Uniforms _u;
    private RenderDetail _detail = RenderDetail.High;
    private int _figures = int.MaxValue;

    /// <summary>The interface drawn over the 3D, as recorded from the viewer.</summary>
    public PlainInterface? Interface;
    /// <summary>
    /// Has an effect only when Interface is set too; frame skips a null one.
    /// </summary>
    public bool WithInterface;
    /// <summary>When set, the next frame is saved to this PNG file before it is shown.</summary>
    public string? ShotPath;

    /// <summary>One mesh on the card, how it looks and where; posed meshes carry their recorded frames.</summary>
    private sealed class Item
    {
        public Mesh Mesh;
        public EngineMaterial Material = null!;
        public Texture2D Texture;
        public Raylib_cs.Color Color;
        public Matrix4x4 World;
        public bool Transparent;
        public bool IsShadow;
        /// <summary>−1 for the platform; else the mesh detail level of a posed mesh.</summary>
        public int Lod = -1;
        /// <summary>
        /// Zero-based, compared with the number of figures asked for. The platform's items leave it
        /// at 0 and are not filtered by it.
        /// </summary>
        public int Figure;
        /// <summary>
        /// One flat x, y, z array per recorded pose; null marks a mesh whose vertices stay as
        /// uploaded. Normals must hold as many poses, since one index picks from both.
        /// </summary>
        public float[][]? Positions;
        public float[][]? Normals;
    }

    /// <summary>
    /// Raylib gives −1 for a uniform that the program lacks, and the setters skip such a location.
    /// </summary>
    private struct Uniforms
    {
        public int TexScale, TexOffset, Specular, Rim, Unlit, FloorShade, ViewPos, LightDir, LightColor, LightCount, AmbientSky, AmbientGround;
    }

    /// <summary>
    /// Needs an open window, because it already loads a material and a texture. The camera is read
    /// once here, so later movement of the engine's camera does not reach this loop.
    /// </summary>
    public PlainLoop(Camera camera, LightingState lighting, Engine.Rendering.Color background, bool windowMultisampled)
    {
        _lighting = lighting;
        _windowMultisampled = windowMultisampled;
        _material = Raylib.LoadMaterialDefault();
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        // A single white pixel serves items without a picture, so that they go through the same
        // textured path as the others.
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var t = camera.Transform;
        // Raylib wants a point to look at rather than a direction, hence position plus forward.
        _camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        _background = new Raylib_cs.Color(background.RByte, background.GByte, background.BByte, (byte)255);
        // Comes after the material is loaded, since Configure writes the shader into it.
        Configure(RenderDetail.High, 3);
    }

    public int MeshCount(RenderDetail detail, int figures) => _items.Count(i => drawn(i, detail, figures));

    /// <summary>
    /// Uses the same filter as frame. A mesh that the depth pass draws twice is still counted once.
    /// </summary>
    public int Triangles(RenderDetail detail, int figures) => _items.Where(i => drawn(i, detail, figures)).Sum(i => i.Mesh.TriangleCount);

    /// <summary>
    /// Lod keeps its default of −1, so the item shows at any detail level and any figure count.
    /// </summary>
    public void AddStatic(MeshData mesh, EngineMaterial material, Matrix4x4 world) => _items.Add(item(mesh, material, world, dynamic: false));

    public void AddShadow(MeshData mesh, EngineMaterial material, Matrix4x4 world, int figure)
    {
        // A shadow also keeps Lod −1, but IsShadow makes it depend on the level's SoftShadows and
        // on its figure being among those shown.
        var i = item(mesh, material, world, dynamic: false);
        i.IsShadow = true;
        i.Figure = figure;
        _items.Add(i);
    }

    /// <summary>A posed mesh of one figure and mesh detail level with its recorded frames of positions and normals.</summary>
    public void AddPosed(MeshData mesh, EngineMaterial material, Matrix4x4 world, int lod, int figure, float[][] positions, float[][] normals)
    {
        // Uploaded as dynamic, because frame rewrites its position and normal buffers.
        var i = item(mesh, material, world, dynamic: true);
        i.Lod = lod;
        i.Figure = figure;
        // The arrays are kept, not copied, so the caller must leave them unchanged. Each pose must
        // fit the vertex count of the uploaded mesh.
        i.Positions = positions;
        i.Normals = normals;
        _items.Add(i);
    }

    /// <summary>Draws as a detail level asks, with the first <paramref name="figures"/> figures.</summary>
    public void Configure(RenderDetail detail, int figures)
    {
        _detail = detail;
        _figures = figures;
        var (vertex, fragment) = LitShaders.For(detail);
        // The lookup writes straight into _shader. A miss leaves it at its default, so the branch
        // has to load a program before anything below uses it.
        if (!_programs.TryGetValue((vertex, fragment), out _shader))
        {
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _programs[(vertex, fragment)] = _shader;
        }
        // Looked up again at each call, since the same name may sit at another location in another
        // program.
        _u = new Uniforms
        {
            TexScale = loc("texScale"), TexOffset = loc("texOffset"), Specular = loc("specular"), Rim = loc("rim"),
            Unlit = loc("unlit"), FloorShade = loc("floorShade"), ViewPos = loc("viewPos"), LightDir = loc("lightDir"),
            LightColor = loc("lightColor"), LightCount = loc("lightCount"), AmbientSky = loc("ambientSky"), AmbientGround = loc("ambientGround"),
        };
        // DrawMesh takes its program from the material while the uniforms are sent to _shader, so
        // the two must name the same program.
        _material.Shader = _shader;
    }

    /// <summary>Draws frames as fast as the machine allows; returns the seconds and the bytes allocated.</summary>
    public (double Seconds, long Bytes) Run(int frames, int firstFrame)
    {
        var watch = _watch;
        watch.Reset();
        // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
        GC.Collect(0);
        // Counts this thread's allocations only; work on other threads does not show in the
        // result.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        // Starting at firstFrame lets consecutive runs carry on through the recorded poses instead
        // of replaying the first ones.
        for (var f = 0; f < frames; f++) frame(firstFrame + f);
        watch.Stop();
        return (watch.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private void frame(int f)
    {
        // Clamped just as in drawn, so the level whose vertices are sent is the level that is
        // rendered.
        var lod = Math.Clamp(_detail.MeshDetail, 0, RenderDetail.FinestMesh);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // Poses that will not be shown are not sent; otherwise the frame would pay for the
            // uploads of hidden figures and other detail levels.
            if (item.Positions is null || item.Lod != lod || item.Figure >= _figures) continue;
            // The recording repeats: with 120 poses, frame 250 shows pose 10.
            var k = f % item.Positions.Length;
            // Raylib keeps positions in vertex buffer 0 and normals in buffer 2; the texture
            // coordinates in buffer 1 do not change.
            Raylib.UpdateMeshBuffer(item.Mesh, 0, item.Positions[k].AsSpan(), 0);
            Raylib.UpdateMeshBuffer(item.Mesh, 2, item.Normals![k].AsSpan(), 0);
        }
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // Two reasons to draw offscreen: the level renders below full scale, or the window is
        // multisampled and the level wants no antialiasing. A Raylib render texture has one sample
        // per pixel, so it gives the second case its unsmoothed picture.
        var offscreen = _detail.RenderScale < 0.999f || (_windowMultisampled && !_detail.Antialiasing);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        if (offscreen)
        {
            // At a scale of 0.75, a 1280 × 720 window gives a 960 × 540 target. The lower bound of
            // 1 keeps the size valid for very small windows.
            var w = Math.Max(1, (int)MathF.Round(width * _detail.RenderScale));
            var h = Math.Max(1, (int)MathF.Round(height * _detail.RenderScale));
            // The target is made again only when its size changes, so steady frames create nothing
            // on the card.
            if (_offscreen.Id == 0 || _offscreen.Texture.Width != w || _offscreen.Texture.Height != h)
            {
                if (_offscreen.Id != 0) Raylib.UnloadRenderTexture(_offscreen);
                _offscreen = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_offscreen.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_offscreen);
            // The target has its own colour and depth, which clearing the window did not touch.
            Raylib.ClearBackground(_background);
        }
        Raylib.BeginMode3D(_camera);
        setFrameUniforms();
        // Pass 0 draws opaque items, pass 1 the floor shadows, pass 2 translucent items, so that
        // what blends finds the surfaces behind it already drawn. Within a pass, items keep the
        // order in which they were added; nothing is sorted by distance.
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (!drawn(item, _detail, _figures)) continue;
                // IsShadow is tested first, so a shadow with a translucent material still belongs
                // to pass 1.
                var itemPass = item.IsShadow ? 1 : item.Transparent ? 2 : 0;
                if (itemPass != pass) continue;
                // Shadows are tested against depth but do not write it, so they cannot hide what
                // is drawn after them.
                if (item.IsShadow) Rlgl.DisableDepthMask();
                // Depth is laid down first with colour writes off. The second draw then blends
                // only the nearest surface, and inner or rear parts of the figure do not show
                // through. DrawMesh draws at once rather than queueing, so the mask applies to
                // exactly this call.
                if (pass == 2 && _detail.DepthPrepass)
                {
                    Rlgl.ColorMask(false, false, false, false);
                    draw(item);
                    Rlgl.ColorMask(true, true, true, true);
                }
                draw(item);
                Rlgl.EnableDepthMask();
            }
        }
        Raylib.EndMode3D();
        if (offscreen)
        {
            Raylib.EndTextureMode();
            var t = _offscreen.Texture;
            // With blending off, the copy replaces the window's pixels whatever alpha the 3D pass
            // left in the target.
            Rlgl.DisableColorBlend();
            // The negative source height flips the picture, because render textures are stored
            // bottom row first.
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            // DrawTexturePro only queues the quad. Without this flush it would be drawn later,
            // with blending on again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Drawn after the copy, so the interface has the window's full resolution even when the 3D
        // is scaled down.
        if (WithInterface) Interface?.Draw();
        if (ShotPath is { } path) saveShot(path);
        Raylib.EndDrawing();
    }

    private void saveShot(string path)
    {
        // Cleared first, so one request saves one frame.
        ShotPath = null;
        // Shapes still queued would be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The last condition reads as "platform, or a figure below the count", since &amp;&amp; binds
    /// tighter than ||. With two figures, items of figures 0 and 1 pass and those of figure 2 do
    /// not, shadows included.
    /// </summary>
    private static bool drawn(Item item, RenderDetail detail, int figures) =>
        (item.Lod < 0 || item.Lod == Math.Clamp(detail.MeshDetail, 0, RenderDetail.FinestMesh))
        && (!item.IsShadow || detail.SoftShadows)
        && (item.Lod < 0 && !item.IsShadow || item.Figure < figures);

    /// <summary>
    /// Sends what is the same for all items once per frame; a program keeps its uniform values
    /// between draws.
    /// </summary>
    private void setFrameUniforms()
    {
        _directions[0] = _lighting.Direction0;
        _directions[1] = _lighting.Direction1;
        _colors[0] = _lighting.Color0;
        _colors[1] = _lighting.Color1;
        // Arrays need Raylib's own call, so the check for −1 that set makes is repeated here. Both
        // slots are sent whatever the light count is.
        if (_u.LightDir >= 0) Raylib.SetShaderValueV(_shader, _u.LightDir, _directions, ShaderUniformDataType.Vec3, 2);
        if (_u.LightColor >= 0) Raylib.SetShaderValueV(_shader, _u.LightColor, _colors, ShaderUniformDataType.Vec3, 2);
        set(_u.LightCount, _lighting.Count, ShaderUniformDataType.Int);
        set(_u.AmbientSky, _lighting.AmbientSky, ShaderUniformDataType.Vec3);
        set(_u.AmbientGround, _lighting.AmbientGround, ShaderUniformDataType.Vec3);
        set(_u.ViewPos, _camera.Position, ShaderUniformDataType.Vec3);
    }

    private void draw(Item item)
    {
        var m = item.Material;
        set(_u.TexScale, m.MainTextureScale, ShaderUniformDataType.Vec2);
        set(_u.TexOffset, m.MainTextureOffset, ShaderUniformDataType.Vec2);
        set(_u.Specular, m.Specular, ShaderUniformDataType.Float);
        set(_u.Rim, m.Rim, ShaderUniformDataType.Float);
        set(_u.Unlit, m.Shading == ShadingModel.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        set(_u.FloorShade, m.FloorShade, ShaderUniformDataType.Float);
        // The maps live in native memory, and the entry is overwritten in place for the mesh drawn
        // next.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        // System.Numerics keeps translation in the last row and Raylib in the last column, hence
        // the transpose.
        Raylib.DrawMesh(item.Mesh, _material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>
    /// Generic over unmanaged types, so floats, vectors and integers are passed without boxing.
    /// </summary>
    private void set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Raylib.SetShaderValue(_shader, location, value, type);
    }

    private int loc(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>
    /// Copies the mesh into native memory, uploads it and pairs it with its look. Texture, colour
    /// and transparency are fixed here; draw reads the material's other values anew, so only
    /// changes to those show later.
    /// </summary>
    private Item item(MeshData data, EngineMaterial material, Matrix4x4 world, bool dynamic)
    {
        var m = new Mesh(data.VertexCount, data.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Views the vectors as plain floats without a conversion: 4 positions become 12 floats.
        // CopyTo throws if the source is longer than the room allocated from VertexCount.
        MemoryMarshal.Cast<Vector3, float>(data.Positions.AsSpan()).CopyTo(m.VerticesAs<float>());
        MemoryMarshal.Cast<Vector3, float>(data.Normals.AsSpan()).CopyTo(m.NormalsAs<float>());
        MemoryMarshal.Cast<Vector2, float>(data.Uvs.AsSpan()).CopyTo(m.TexCoordsAs<float>());
        // Indices are 16 bits wide, so a mesh can address vertices 0 to 65535.
        data.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        // Passed by reference because the upload fills in the mesh's buffer ids; the item must be
        // built from it afterwards.
        Raylib.UploadMesh(ref m, dynamic);
        var c = material.Color;
        return new Item
        {
            Mesh = m,
            Material = material,
            Texture = material.MainTexture is { } t ? texture(t) : _white,
            Color = new Raylib_cs.Color(c.RByte, c.GByte, c.BByte, c.AByte),
            World = world,
            Transparent = material.Transparent,
        };
    }

    private Texture2D texture(TextureData data)
    {
        if (_byData.TryGetValue(data, out var known)) return known;
        // Without pixels there is nothing to upload, so this fails loudly rather than draw a wrong
        // floor. Callers must have the pixels kept before the engine's own upload.
        if (data.PixelsDropped) throw new InvalidOperationException($"The picture '{data.Name}' was dropped after its upload: the plain loop cannot draw it.");
        Texture2D texture;
        // The array is pinned only while Raylib reads it. The image merely borrows managed memory,
        // so it must not be passed to UnloadImage.
        fixed (byte* pixels = data.Pixels)
        {
            var image = new Image { Data = pixels, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (data.Mipmaps)
        {
            // Trilinear filtering needs the smaller levels, so they are generated first. The
            // anisotropic setting then adds to the trilinear one.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Recorded for Dispose, which frees the textures from this list.
        _textures.Add(texture);
        _byData[data] = texture;
        return texture;
    }

    /// <summary>
    /// Must run while the window is still open, since the unload calls need its graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var i in _items) Raylib.UnloadMesh(i.Mesh);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_white);
        if (_offscreen.Id != 0) Raylib.UnloadRenderTexture(_offscreen);
        // Frees the programs of all levels used so far, not just the current one.
        foreach (var s in _programs.Values) Raylib.UnloadShader(s);
        // The material's shader and textures are freed above; only its map list is left.
        Raylib.MemFree(_material.Maps);
    }
}
