using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Korvo.Engine.Rendering3D.Material;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Draws the 3D world in the Raylib window with our lit programs. Meshes and textures are sent to
/// the graphics card on first use and again when they change; a dynamic mesh only resends its
/// positions and normals. A camera whose detail level draws at a reduced scale, or without the
/// window's multisampling, draws into an offscreen picture of that size that is then scaled into its
/// viewport. Needs the window to be open.
/// </summary>
public sealed unsafe class RaylibRenderer3D : IRenderer3D, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    // Compiled on first use: a software renderer takes a while over each, and a start needs only one.
    private Program? _pixelLit;
    private Program? _pixelLitPlain;
    private Program? _vertexLit;
    private readonly bool _windowMultisampled;
    private RenderTexture2D _offscreen;
    private bool _drawingOffscreen;
    private PixelRect _offscreenViewport;
    private Program? _program;
    private Raylib_cs.Material _material;
    private Texture2D _white;
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;
    private bool _inCamera;
    private bool _disposed;

    /// <param name="windowMultisampled">Whether the window was opened with multisampling (it cannot change later).</param>
    public RaylibRenderer3D(bool windowMultisampled = true)
    {
        _windowMultisampled = windowMultisampled;
        _material = Raylib.LoadMaterialDefault();
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public bool DrawsGeometry => true;

    public bool InvertCulling { get; set; }

    public int MeshesOnCard => _meshes.Count;

    /// <summary>Bytes of the meshes on the graphics card: positions, normals, texture coordinates and indices.</summary>
    public long MeshBytes
    {
        get
        {
            long bytes = 0;
            foreach (var gpu in _meshes.Values) bytes += 32L * gpu.Mesh.VertexCount + 6L * gpu.Mesh.TriangleCount;
            return bytes;
        }
    }

    /// <summary>Bytes of the 3D textures on the graphics card (a third more for those with mipmaps) and of the offscreen picture.</summary>
    public long TextureBytes
    {
        get
        {
            long bytes = 0;
            foreach (var (data, _) in _textures) bytes += data.ByteCount * (data.Mipmaps ? 4L : 3L) / 3;
            if (_offscreen.Id != 0) bytes += 8L * _offscreen.Texture.Width * _offscreen.Texture.Height;
            return bytes;
        }
    }

    /// <summary>The size of the offscreen picture of the last camera drawn through one (0 × 0 if none yet).</summary>
    public (int Width, int Height) OffscreenSize => (_offscreen.Texture.Width, _offscreen.Texture.Height);

    public void BeginFrame(int screenWidth, int screenHeight) { }

    public void BeginCamera(in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        var v = pass.Viewport;
        var detail = pass.Detail;
        // Only a camera that paints its whole viewport can be drawn apart and copied in.
        _drawingOffscreen = pass.Clear == CameraClear.SolidColor
            && (detail.RenderScale < 0.999f || (_windowMultisampled && !detail.Antialiasing));
        if (_drawingOffscreen)
        {
            _offscreenViewport = v;
            var scale = Math.Clamp(detail.RenderScale, 0.1f, 1f);
            bindOffscreen(Math.Max(1, (int)MathF.Round(v.Width * scale)), Math.Max(1, (int)MathF.Round(v.Height * scale)));
            v = new PixelRect(0, 0, _offscreen.Texture.Width, _offscreen.Texture.Height);
        }
        Rlgl.Viewport(v.X, v.Y, v.Width, v.Height);
        if (pass.Clear != CameraClear.Nothing)
        {
            // Clearing honours the scissor box and the colour mask: this clears only the viewport, and only depth unless asked.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
            if (pass.Clear == CameraClear.SolidColor)
            {
                var b = pass.Background;
                Rlgl.ClearColor(b.RByte, b.GByte, b.BByte, b.AByte);
            }
            else Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.WorldToCamera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _program = program(detail);
        _program.SetViewPosition(pass.CameraPosition);
        _inCamera = true;
    }

    public void SetLighting(in LightingState lighting)
    {
        _program?.SetLighting(lighting);
    }

    public void DrawMesh(MeshData mesh, EngineMaterial material, in Matrix4x4 world, DrawMode mode)
    {
        if (!_inCamera) throw new InvalidOperationException("A mesh was drawn outside a camera.");
        var gpu = upload(mesh);
        var program = _program!;
        program.SetMaterial(material);
        Rlgl.SetCullFace(InvertCulling ? CullFront : CullBack);

        var texture = material.MainTexture is { } t ? uploadTexture(t) : _white;
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        var c = material.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.RByte, c.GByte, c.BByte, c.AByte);

        if (mode == DrawMode.DepthOnly)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.EnableDepthMask();
        }
        else if (!material.DepthWrite || material.RenderQueue == EngineMaterial.QueueDecal) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();

        Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(world));

        if (mode == DrawMode.DepthOnly) Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    public void EndCamera()
    {
        if (!_inCamera) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        if (_drawingOffscreen) Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _inCamera = false;
        if (_drawingOffscreen) copyOffscreen();
        _drawingOffscreen = false;
    }

    private Program program(RenderDetail detail)
    {
        var (vertex, fragment) = LitShaders.For(detail);
        if (!detail.PerPixelLighting) return _vertexLit ??= new Program(vertex, fragment);
        return detail.Highlights ? _pixelLit ??= new Program(vertex, fragment) : _pixelLitPlain ??= new Program(vertex, fragment);
    }

    private void bindOffscreen(int width, int height)
    {
        if (_offscreen.Id == 0 || _offscreen.Texture.Width != width || _offscreen.Texture.Height != height)
        {
            if (_offscreen.Id != 0) Raylib.UnloadRenderTexture(_offscreen);
            _offscreen = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_offscreen.Texture, TextureFilter.Bilinear);
        }
        Rlgl.EnableFramebuffer(_offscreen.Id);
    }

    /// <summary>Scales the offscreen picture into the camera's viewport, as it is: no blending, so a translucent figure does not let the window show through.</summary>
    private void copyOffscreen()
    {
        var v = _offscreenViewport;
        var screenHeight = Raylib.GetRenderHeight();
        var t = _offscreen.Texture;
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom up: a negative source height turns the picture the right way.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(v.X, screenHeight - v.Y - v.Height, v.Width, v.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Release(MeshData mesh)
    {
        if (!_meshes.Remove(mesh, out var gpu)) return;
        Raylib.UnloadMesh(gpu.Mesh);
    }

    public void Prepare(TextureData texture) => uploadTexture(texture);

    public void Prepare(RenderDetail detail) => program(detail);

    /// <summary>Frees a texture's copy on the card (it is sent again if used).</summary>
    public void Release(TextureData texture)
    {
        if (_textures.Remove(texture, out var gpu)) Raylib.UnloadTexture(gpu.Texture);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var gpu in _textures.Values) Raylib.UnloadTexture(gpu.Texture);
        _textures.Clear();
        Raylib.UnloadTexture(_white);
        if (_offscreen.Id != 0) Raylib.UnloadRenderTexture(_offscreen);
        // The material's shader and textures are freed above; only its map list is left.
        Raylib.MemFree(_material.Maps);
        _pixelLit?.Dispose();
        _pixelLitPlain?.Dispose();
        _vertexLit?.Dispose();
    }

    private GpuMesh upload(MeshData mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UpdateMeshBuffer(gpu.Mesh, 0, MemoryMarshal.Cast<Vector3, float>(mesh.Positions.AsSpan()), 0);
                Raylib.UpdateMeshBuffer(gpu.Mesh, 2, MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()), 0);
                gpu.Version = mesh.Version;
            }
            return gpu;
        }
        var m = new Mesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        MemoryMarshal.Cast<Vector3, float>(mesh.Positions.AsSpan()).CopyTo(m.VerticesAs<float>());
        MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()).CopyTo(m.NormalsAs<float>());
        MemoryMarshal.Cast<Vector2, float>(mesh.Uvs.AsSpan()).CopyTo(m.TexCoordsAs<float>());
        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, mesh.IsDynamic);
        dropCpuCopies(ref m);
        gpu = new GpuMesh(m, mesh.Version);
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>
    /// Frees the vertices Raylib keeps of a mesh sent to the card: drawing reads the card's buffers, and a
    /// changed mesh is sent again from its own arrays. The indices stay: Raylib draws a mesh without them
    /// as a plain list of vertices.
    /// </summary>
    private static void dropCpuCopies(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
    }

    private Texture2D uploadTexture(TextureData data)
    {
        if (_textures.TryGetValue(data, out var gpu))
        {
            if (gpu.Version == data.Version) return gpu.Texture;
            Raylib.UnloadTexture(gpu.Texture);
            _textures.Remove(data);
        }
        Texture2D texture;
        var levels = data.Mipmaps ? MipmapChain.LevelCount(data.Width, data.Height) : 1;
        if (levels > 1 && GlTextureLevels.Available)
        {
            // The first level straight from the picture, the others made one at a time in small buffers.
            fixed (byte* pixels = data.Pixels)
                texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            if (texture.Id != 0)
            {
                if (data.LowerLevels is { } lower) GlTextureLevels.SendLevels(texture.Id, lower, data.Width, data.Height);
                else GlTextureLevels.SendLowerLevels(texture.Id, data.Pixels, data.Width, data.Height);
                texture.Mipmaps = levels;
            }
        }
        else
        {
            // The chain lives outside the managed heap only while it is sent, so that the heap does not grow for it.
            var chainBytes = data.Mipmaps ? MipmapChain.ByteCount(data.Width, data.Height) : 0;
            var chain = data.Mipmaps ? (byte*)NativeMemory.Alloc((nuint)chainBytes) : null;
            try
            {
                if (chain is not null)
                {
                    var whole = new Span<byte>(chain, chainBytes);
                    if (data.LowerLevels is { } lower)
                    {
                        data.Pixels.AsSpan(0, data.ByteCount).CopyTo(whole);
                        lower.CopyTo(whole[data.ByteCount..]);
                    }
                    else MipmapChain.Build(data.Pixels, data.Width, data.Height, whole);
                }
                fixed (byte* pixels = data.Pixels)
                {
                    var image = new Image
                    {
                        Data = chain is not null ? chain : pixels,
                        Width = data.Width,
                        Height = data.Height,
                        Mipmaps = levels,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    texture = Raylib.LoadTextureFromImage(image);
                }
            }
            finally
            {
                if (chain is not null) NativeMemory.Free(chain);
            }
        }
        if (data.Mipmaps)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[data] = new GpuTexture(texture, data.Version);
        data.DropPixelsAfterUpload();
        return texture;
    }

    private sealed class GpuMesh(Mesh mesh, int version)
    {
        public Mesh Mesh = mesh;
        public int Version = version;
    }

    private readonly record struct GpuTexture(Texture2D Texture, int Version);

    /// <summary>One compiled program and the places of its uniforms.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int _texScale, _texOffset, _specular, _rim, _unlit, _floorShade, _viewPos;
        private readonly int _lightDir, _lightColor, _lightCount, _ambientSky, _ambientGround;
        private readonly Vector3[] _directions = new Vector3[2];
        private readonly Vector3[] _colors = new Vector3[2];

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The 3D shader did not compile.");
            _texScale = Raylib.GetShaderLocation(Shader, "texScale");
            _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
            _specular = Raylib.GetShaderLocation(Shader, "specular");
            _rim = Raylib.GetShaderLocation(Shader, "rim");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
            _floorShade = Raylib.GetShaderLocation(Shader, "floorShade");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        }

        public Shader Shader { get; }

        public void SetViewPosition(Vector3 position) => set(_viewPos, position, ShaderUniformDataType.Vec3);

        public void SetLighting(in LightingState l)
        {
            _directions[0] = l.Direction0;
            _directions[1] = l.Direction1;
            _colors[0] = l.Color0;
            _colors[1] = l.Color1;
            if (_lightDir >= 0) Raylib.SetShaderValueV(Shader, _lightDir, _directions, ShaderUniformDataType.Vec3, 2);
            if (_lightColor >= 0) Raylib.SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, 2);
            set(_lightCount, l.Count, ShaderUniformDataType.Int);
            set(_ambientSky, l.AmbientSky, ShaderUniformDataType.Vec3);
            set(_ambientGround, l.AmbientGround, ShaderUniformDataType.Vec3);
        }

        public void SetMaterial(EngineMaterial m)
        {
            set(_texScale, m.MainTextureScale, ShaderUniformDataType.Vec2);
            set(_texOffset, m.MainTextureOffset, ShaderUniformDataType.Vec2);
            set(_specular, m.Specular, ShaderUniformDataType.Float);
            set(_rim, m.Rim, ShaderUniformDataType.Float);
            set(_unlit, m.Shading == ShadingModel.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            set(_floorShade, m.FloorShade, ShaderUniformDataType.Float);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);

        private void set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
        {
            if (location >= 0) Raylib.SetShaderValue(Shader, location, value, type);
        }
    }
}
