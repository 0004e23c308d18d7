/*
 * Builds one scene that is reused for each picture, and changes it between frames. A caller picks
 * the figures with ShowFigures, then for each shot calls SetView and Pose, and finally Capture,
 * which runs one frame with no time passing and reads the screen. SetView keeps the mirrored state
 * in step across the camera, the two lights, the mat and the shirts, so these must change
 * together.
 */
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Animation;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using Korvo.Viewer;
using Raylib_cs;

namespace Korvo.MotionPreview;

/// <summary>The platform, the three figures, a camera and the two lights, drawn frame by frame on demand.</summary>
internal sealed class PreviewStage
{
    /// <summary>
    /// The point each view looks at and circles, 0.95 above the platform's origin.
    /// </summary>
    private static readonly Vector3 Focus = new(0f, 0.95f, 0f);
    private readonly Game _game;
    private readonly Camera _camera;
    private readonly MirrorView _mirror;
    private readonly DirectionalLight _light;
    /// <summary>
    /// Takes the key light's place in mirrored shots; SetView turns one on and the other off.
    /// </summary>
    private readonly DirectionalLight _flippedLight;
    private readonly TrainingPlatform _platform;
    private readonly Dictionary<string, Figure> _figures = new();

    public PreviewStage(WindowHost host, MotionLibrary motions, bool low)
    {
        _game = new Game(host.Renderer) { ClearColor = Engine.Rendering.Color.FromBytes(30, 33, 40) };
        var world = World3D.Of(_game);
        world.Renderer = host.Renderer3D;
        // Low takes the first quality level, otherwise the last one is used.
        _game.Quality.SetQualityLevel(low ? 0 : _game.Quality.Count - 1);

        var cameraObject = _game.CreateObject("Camera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.FieldOfView = 30f;
        _mirror = cameraObject.AddComponent<MirrorView>();
        _mirror.Enabled = false;

        _light = light("Key light", new Vector3(0.45f, -0.72f, 0.52f));
        _flippedLight = light("Key light (mirrored)", new Vector3(-0.45f, -0.72f, 0.52f));
        _flippedLight.SceneObject.SetActive(false);

        _platform = TrainingPlatform.Create(_game, MatPainting.Texture(MatPainting.TEXTURE_SIZE));
        foreach (var style in new[] { FigureCast.Fighter1, FigureCast.Fighter2, FigureCast.Shadow1 })
        {
            // All figures are built once and start hidden, so nobody appears until ShowFigures is
            // called.
            var f = Figure.Create(_game, style, motions, _platform.Root);
            _figures[style.Name] = f;
            f.Root.SetActive(false);
        }
    }

    public Game Game => _game;

    public IReadOnlyDictionary<string, Figure> Figures => _figures;

    private DirectionalLight light(string name, Vector3 direction)
    {
        var o = _game.CreateObject(name);
        var l = o.AddComponent<DirectionalLight>();
        l.Color = new Engine.Rendering.Color(1f, 0.95f, 0.88f);
        l.Intensity = 1.5f;
        // The direction is the way the light travels: a negative y shines downwards.
        Transform3D.Of(o).Rotation = Transform3D.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        return l;
    }

    public void ShowFigures(IReadOnlyList<string> names)
    {
        // Names are matched exactly; a name with no figure is ignored, and figures left out of the
        // list are hidden.
        foreach (var (name, f) in _figures) f.Root.SetActive(names.Contains(name));
    }

    /// <summary>Poses every shown figure at a normalised time of a state (held still).</summary>
    public void Pose(string state, float normalizedTime)
    {
        foreach (var f in _figures.Values)
        {
            // Hidden figures are skipped, so ShowFigures has to come before this.
            if (!f.Root.ActiveSelf) continue;
            // Speed zero stops the state from advancing, and evaluating by zero seconds applies
            // the pose at exactly the time asked for.
            f.Animator.Speed = 0f;
            f.Animator.Play(state, 0, normalizedTime);
            f.Animator.Evaluate(0f);
        }
    }

    public void SetView(string view, float zoom, bool mirrored)
    {
        // Zoom 1 stands 6.2 away, the default 1.4 about 4.43, and 2 stands 3.1 away.
        var distance = 6.2f / zoom;
        var dir = view switch
        {
            "front" => new Vector3(0f, 0.12f, -1f),
            "side" => new Vector3(1f, 0.10f, 0f),
            "left" => new Vector3(-1f, 0.10f, 0f),
            "back" => new Vector3(0f, 0.12f, 1f),
            "top" => new Vector3(0f, 1f, -0.35f),
            "three" => new Vector3(0.7f, 0.2f, -0.7f),
            _ => throw new ArgumentException($"Unknown view '{view}' (front, side, left, back, top, three)."),
        };
        var t = _camera.Transform;
        // The direction is normalised first, so its slight lift changes the angle and not the
        // distance.
        t.Position = Focus + Vector3.Normalize(dir) * distance;
        t.LookAt(Focus, Vector3.UnitY);

        // The mirrored light is the key light reflected across the camera's upright middle plane.
        var right = t.Right;
        var key = _light.Direction;
        // Takes away twice the part of the direction along right. With right at (1, 0, 0), (0.45,
        // -0.72, 0.52) becomes (-0.45, -0.72, 0.52). The camera must already be placed, because
        // right comes from its new turn.
        var reflected = key - 2f * Vector3.Dot(key, right) * right;
        Transform3D.Of(_flippedLight.SceneObject).Rotation = Transform3D.LookRotation(reflected, Vector3.UnitY);

        _mirror.Enabled = mirrored;
        _light.SceneObject.SetActive(!mirrored);
        _flippedLight.SceneObject.SetActive(mirrored);
        _platform.Mat.Material!.SetTextureScale(Engine.Rendering3D.Material.MAIN_TEXTURE, mirrored ? new Vector2(-1f, 1f) : Vector2.One);
        // Hidden figures are changed too, so one shown later already wears the matching shirt.
        foreach (var f in _figures.Values)
        {
            var slots = f.Renderer.Materials;
            slots[Figure.ShirtMaterialIndex] = mirrored ? f.InvertedShirt : f.DefaultShirt;
            f.Renderer.Materials = slots;
        }
    }

    /// <summary>Draws one frame and returns what is on the screen.</summary>
    public Image Capture()
    {
        Image shot = default;
        void grab()
        {
            // Raylib batches its draws, so they are flushed before the read; otherwise the last
            // ones could be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
        }
        // The handler is attached for this one frame, and shot is set by the time RunFrame
        // returns. The image holds native memory that the caller must unload.
        _game.EndOfFrame += grab;
        _game.RunFrame(0f);
        _game.EndOfFrame -= grab;
        return shot;
    }
}
