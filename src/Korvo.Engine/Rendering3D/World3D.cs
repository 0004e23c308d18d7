using System.Numerics;
using System.Runtime.CompilerServices;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// The 3D side of one engine: its cameras, lights and drawable components, drawn in the frame's
/// 3D phase. For each camera, in ascending depth: its pre-cull step, gathering of the draws, its
/// pre-render step, the drawing (opaque, then decals such as shadows, then transparent far to
/// near), its post-render step.
/// </summary>
public sealed class World3D : IFrameStep
{
    // One world per engine, found from the engine; parallel engines (tests) never share one.
    private static readonly ConditionalWeakTable<Game, World3D> Worlds = new();

    private readonly Game _game;
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<Component> _renderables = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<Component> _renderableSnapshot = new();
    private readonly RenderList _list = new();
    private IRenderer3D _renderer = new HeadlessRenderer3D();

    private World3D(Game game)
    {
        _game = game;
        game.AddStep(FramePhase.Draw3D, this);
    }

    public static World3D Of(Game game) => Worlds.GetValue(game, static g => new World3D(g));

    public Game Game => _game;

    public IRenderer3D Renderer
    {
        get => _renderer;
        set => _renderer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the graphics quality level in use lets the drawing cost.</summary>
    public RenderDetail Detail => _game.Quality.Detail;

    /// <summary>Reverses face culling for what is drawn from now on, until set back.</summary>
    public bool InvertCulling
    {
        get => _renderer.InvertCulling;
        set => _renderer.InvertCulling = value;
    }

    public Color AmbientSky { get; set; } = new(0.34f, 0.36f, 0.42f);

    public Color AmbientGround { get; set; } = new(0.16f, 0.14f, 0.13f);

    public int CameraCount => _cameras.Count;

    /// <summary>Draws of the last camera drawn (for diagnostics and benchmarks).</summary>
    public int LastDrawCount { get; private set; }

    internal void Register(Camera camera) { if (!_cameras.Contains(camera)) _cameras.Add(camera); }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(DirectionalLight light) { if (!_lights.Contains(light)) _lights.Add(light); }

    internal void Unregister(DirectionalLight light) => _lights.Remove(light);

    /// <summary>Makes a component's draws part of every frame while it is active and enabled.</summary>
    public void Register<T>(T renderable) where T : Component, IRenderable3D
    {
        if (!_renderables.Contains(renderable)) _renderables.Add(renderable);
    }

    public void Unregister<T>(T renderable) where T : Component, IRenderable3D => _renderables.Remove(renderable);

    /// <summary>The lights in use: the first two live directional lights, in the order they came on.</summary>
    public LightingState GatherLighting()
    {
        var state = new LightingState
        {
            AmbientSky = toVector(AmbientSky),
            AmbientGround = toVector(AmbientGround),
        };
        for (var i = 0; i < _lights.Count && state.Count < LightingState.MaxLights; i++)
        {
            var light = _lights[i];
            if (!light.IsActiveAndEnabled) continue;
            var color = toVector(light.Color) * light.Intensity;
            if (state.Count == 0) { state.Direction0 = light.Direction; state.Color0 = color; }
            else { state.Direction1 = light.Direction; state.Color1 = color; }
            state.Count++;
        }
        return state;
    }

    public void RunStep(Game game)
    {
        if (_cameras.Count == 0) return;
        var width = Math.Max(1, game.Renderer.Width);
        var height = Math.Max(1, game.Renderer.Height);
        _cameraOrder.Clear();
        _cameraOrder.AddRange(_cameras);
        sortByDepth(_cameraOrder);
        _renderer.BeginFrame(width, height);
        for (var i = 0; i < _cameraOrder.Count; i++)
        {
            var camera = _cameraOrder[i];
            if (!camera.IsActiveAndEnabled) continue;
            camera.SetScreenSize(width, height);
            if (camera.PixelRect.IsEmpty) continue;
            drawCamera(camera);
        }
    }

    private void drawCamera(Camera camera)
    {
        camera.CollectCallbacks();
        var callbacks = camera.Callbacks;
        for (var i = 0; i < callbacks.Count; i++) callbacks[i].OnPreCull(camera);

        _list.Clear();
        _list.CameraPosition = camera.Transform.Position;
        var detail = Detail;
        _list.Detail = detail;
        _renderableSnapshot.Clear();
        _renderableSnapshot.AddRange(_renderables);
        for (var i = 0; i < _renderableSnapshot.Count; i++)
        {
            var c = _renderableSnapshot[i];
            if (c.IsActiveAndEnabled) ((IRenderable3D)c).CollectDraws(_list);
        }
        _list.Sort();

        for (var i = 0; i < callbacks.Count; i++) callbacks[i].OnPreRender(camera);

        var pass = new CameraPass(camera.PixelRect, camera.ScreenWidth, camera.ScreenHeight, camera.ProjectionMatrix,
            camera.WorldToCameraMatrix, camera.Transform.Position, camera.ClearFlags, camera.BackgroundColor, detail);
        _renderer.BeginCamera(pass);
        _renderer.SetLighting(GatherLighting());
        drawList(detail.DepthPrepass);
        _renderer.EndCamera();
        LastDrawCount = _list.Count;

        for (var i = 0; i < callbacks.Count; i++) callbacks[i].OnPostRender(camera);
    }

    private void drawList(bool depthPrepass)
    {
        var lastGroup = -1;
        for (var i = 0; i < _list.Count; i++)
        {
            ref var item = ref _list[i];
            if (depthPrepass && item.Queue >= Material.QueueTransparent && item.Group != 0 && item.Group != lastGroup)
            {
                // A transparent figure first lays down its nearest surface, so that only that one shows.
                for (var j = i; j < _list.Count && _list[j].Group == item.Group; j++)
                {
                    ref var part = ref _list[j];
                    if (part.Material.DepthWrite) _renderer.DrawMesh(part.Mesh, part.Material, part.World, DrawMode.DepthOnly);
                }
            }
            lastGroup = item.Group;
            _renderer.DrawMesh(item.Mesh, item.Material, item.World, DrawMode.Normal);
        }
    }

    private static void sortByDepth(List<Camera> cameras)
    {
        // Insertion sort: few cameras, stable, no allocation.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private static Vector3 toVector(Color c) => new(c.R, c.G, c.B);
}
