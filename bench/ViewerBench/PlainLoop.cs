using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Engine.Rendering3D;
using Raylib_cs;
using EngineMaterial = Korvo.Engine.Rendering3D.Material;

namespace Korvo.ViewerBench;

/// <summary>
/// The same meshes drawn by Raylib alone: the platform's, the three figures' posed meshes (their vertices
/// sent again every frame from poses recorded beforehand, as the engine sends its skinned ones), the floor
/// shadows, with one lit program of the same kind, and nothing else: no scene, no animation, no interface.
/// </summary>
internal sealed unsafe class PlainLoop : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord * texScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir[2];
        uniform vec3 lightColor[2];
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 light = mix(ambientGround, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            for (int i = 0; i < 2; i++)
            {
                float w = clamp((dot(n, -lightDir[i]) + 0.4) / 1.4, 0.0, 1.0);
                light += lightColor[i] * w * w;
            }
            finalColor = vec4(pow(pow(albedo.rgb, vec3(2.2)) * light, vec3(1.0 / 2.2)), albedo.a);
        }
        """;

    private readonly List<Item> _items = new();
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<TextureData, Texture2D> _byData = new(ReferenceEqualityComparer.Instance);
    private readonly Shader _shader;
    private readonly int _texScale;
    private Raylib_cs.Material _material;
    private Texture2D _white;
    private readonly Camera3D _camera;
    private readonly Raylib_cs.Color _background;

    /// <summary>One mesh on the card, how it looks and where; posed meshes carry their recorded frames.</summary>
    private sealed class Item
    {
        public Mesh Mesh;
        public Texture2D Texture;
        public Raylib_cs.Color Color;
        public Vector2 TexScale;
        public Matrix4x4 World;
        public bool Transparent;
        public bool DepthPrepass;
        public float[][]? Positions;
        public float[][]? Normals;
    }

    public PlainLoop(Camera camera, LightingState lighting, Engine.Rendering.Color background)
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _texScale = Raylib.GetShaderLocation(_shader, "texScale");
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), new[] { lighting.Direction0, lighting.Direction1 }, ShaderUniformDataType.Vec3, 2);
        var second = lighting.Count > 1 ? lighting.Color1 : Vector3.Zero;
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), new[] { lighting.Color0, second }, ShaderUniformDataType.Vec3, 2);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientSky"), lighting.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientGround"), lighting.AmbientGround, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var t = camera.Transform;
        _camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        _background = new Raylib_cs.Color(background.RByte, background.GByte, background.BByte, (byte)255);
    }

    public int MeshCount => _items.Count;

    public int Triangles { get; private set; }

    /// <summary>Vertices of the posed meshes, sent to the card again every frame.</summary>
    public int PosedVertices { get; private set; }

    public void AddStatic(MeshData mesh, EngineMaterial material, Matrix4x4 world) => _items.Add(item(mesh, material, world, dynamic: false));

    /// <summary>A posed mesh with its recorded frames of positions and normals.</summary>
    public void AddPosed(MeshData mesh, EngineMaterial material, Matrix4x4 world, float[][] positions, float[][] normals)
    {
        var i = item(mesh, material, world, dynamic: true);
        i.Positions = positions;
        i.Normals = normals;
        i.DepthPrepass = material.Transparent;
        PosedVertices += mesh.VertexCount;
        _items.Add(i);
    }

    /// <summary>Draws the frames as fast as the machine allows; returns the seconds and the bytes allocated.</summary>
    public (double Seconds, long Bytes) Run(int warmUp, int frames)
    {
        for (var f = 0; f < warmUp; f++) frame(f);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) frame(warmUp + f);
        watch.Stop();
        return (watch.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private void frame(int f)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Positions is null) continue;
            var k = f % item.Positions.Length;
            Raylib.UpdateMeshBuffer(item.Mesh, 0, item.Positions[k].AsSpan(), 0);
            Raylib.UpdateMeshBuffer(item.Mesh, 2, item.Normals![k].AsSpan(), 0);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Raylib.BeginMode3D(_camera);
        for (var pass = 0; pass < 2; pass++)
        {
            var transparent = pass == 1;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Transparent != transparent) continue;
                if (item.DepthPrepass)
                {
                    Rlgl.ColorMask(false, false, false, false);
                    draw(item);
                    Rlgl.ColorMask(true, true, true, true);
                }
                draw(item);
            }
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private void draw(Item item)
    {
        Raylib.SetShaderValue(_shader, _texScale, item.TexScale, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        Raylib.DrawMesh(item.Mesh, _material, Matrix4x4.Transpose(item.World));
    }

    private Item item(MeshData data, EngineMaterial material, Matrix4x4 world, bool dynamic)
    {
        var m = new Mesh(data.VertexCount, data.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        MemoryMarshal.Cast<Vector3, float>(data.Positions.AsSpan()).CopyTo(m.VerticesAs<float>());
        MemoryMarshal.Cast<Vector3, float>(data.Normals.AsSpan()).CopyTo(m.NormalsAs<float>());
        MemoryMarshal.Cast<Vector2, float>(data.Uvs.AsSpan()).CopyTo(m.TexCoordsAs<float>());
        data.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, dynamic);
        Triangles += data.TriangleCount;
        var c = material.Color;
        return new Item
        {
            Mesh = m,
            Texture = material.MainTexture is { } t ? texture(t) : _white,
            Color = new Raylib_cs.Color(c.RByte, c.GByte, c.BByte, c.AByte),
            TexScale = material.MainTextureScale,
            World = world,
            Transparent = material.Transparent,
        };
    }

    private Texture2D texture(TextureData data)
    {
        if (_byData.TryGetValue(data, out var known)) return known;
        Texture2D texture;
        fixed (byte* pixels = data.Pixels)
        {
            var image = new Image { Data = pixels, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures.Add(texture);
        _byData[data] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var i in _items) Raylib.UnloadMesh(i.Mesh);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_white);
        Raylib.UnloadShader(_shader);
        // The material's shader and textures are freed above; only its map list is left.
        Raylib.MemFree(_material.Maps);
    }
}
