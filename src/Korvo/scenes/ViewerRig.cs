using System.Drawing;
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Animation;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Viewer;
using Tarsel.Config;
using static Korvo.Scenes.ViewerControls;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Scenes;

/// <summary>What the assembled move viewer is made of, for the scene that holds it.</summary>
public sealed record ViewerHandles
{
    public required MultipleAnimatorsManager Player { get; init; }
    public required Camera Camera { get; init; }
    public required InvertCamera InvertCamera { get; init; }
    public required PinchZoom PinchZoom { get; init; }

    /// <summary>Places the camera so that nothing lies over the figures; the scene adds what lies over its view.</summary>
    public required CameraFraming Framing { get; init; }
    public required DirectionalLight KeyLight { get; init; }
    public required DirectionalLight MirroredKeyLight { get; init; }
    public required TrainingPlatform Platform { get; init; }
    public required PlatformRotationBehaviour PlatformRotation { get; init; }

    /// <summary>FIGHTER1, FIGHTER2 and SHADOW1, in the order of the player's references.</summary>
    public required IReadOnlyList<Figure> Figures { get; init; }

    public required MotionLibrary Motions { get; init; }

    /// <summary>The full-screen toggle; the scene gives it its menu panel and title bar, if it has them.</summary>
    public required MaximizeToggle Maximize { get; init; }
    public required Toggle FullScreenToggle { get; init; }
    public required PlayButton PlayButton { get; init; }
    public required MySlider SeekSlider { get; init; }

    /// <summary>One toggle per entry of <see cref="ViewerRig.Speeds"/>, in the same order.</summary>
    public required IReadOnlyList<Toggle> SpeedToggles { get; init; }
    public required Button RotateLeftButton { get; init; }
    public required Button RotateRightButton { get; init; }

    /// <summary>The controls' rectangle over the 3D view: its lower anchor follows the view's left edge.</summary>
    public required RectTransform ViewArea { get; init; }
    public required RectTransform BottomControls { get; init; }
    public required RectTransform RotationControls { get; init; }
    public required RectTransform DragArea { get; init; }

    /// <summary>The move beside its mirror, and the toggle that shows it.</summary>
    public required SideBySideView SideBySide { get; init; }
    public required Toggle SideBySideToggle { get; init; }

    /// <summary>The index in <see cref="ViewerRig.Speeds"/> of the speed chosen now.</summary>
    public int SpeedIndex
    {
        get
        {
            for (var i = 0; i < SpeedToggles.Count; i++)
                if (SpeedToggles[i].IsOn) return i;
            return -1;
        }
    }

    /// <summary>Turn, tilt, zoom and pan back to the shown move's own view.</summary>
    public void ResetView()
    {
        Player.ResetView();
        Framing.Reframe();
    }

    /// <summary>Adds what the scene lays over the view: the figures are framed clear of it.</summary>
    public void KeepClearOf(params RectTransform[] covers) => Framing._keepOut = [.. Framing._keepOut, .. covers];

    /// <summary>Chooses a playback speed as its toggle would.</summary>
    public void SelectSpeed(int index) => SpeedToggles[Math.Clamp(index, 0, SpeedToggles.Count - 1)].IsOn = true;
}

/// <summary>
/// Assembles the move viewer: camera, the two key lights of the mirror, the training platform with its
/// mat and shadows, the three figures with their animators, the move player, and over the 3D view the
/// bottom control bar (play/pause, seek slider, playback speeds), the rotation buttons (hold to turn), the
/// full-screen toggle and the drag area for turning with a finger.
/// <para>
/// The camera stands in front of the figures (they face −Z) and looks a little down at them, placed by
/// <see cref="CameraFraming"/> so that the title, the hint and the controls never cover them. The platform
/// starts turned so that a single figure's strikes are seen in a three-quarter profile; a move with a view
/// of its own (two figures) turns it as the catalogue says.
/// </para>
/// </summary>
public static class ViewerRig
{
    /// <summary>The playback speed choices.</summary>
    public static readonly IReadOnlyList<float> Speeds = [0.1f, 0.25f, 0.5f, 0.75f, 1f];

    /// <summary>Degrees the platform turns per click of a rotation button.</summary>
    public const float ROTATION_STEP = 6f;

    public const float BAR_HEIGHT = 120f;

    private const float ROTATION_BUTTON_SIZE = 104f;
    /// <summary>
    /// The platform's default turn in degrees: the figure's lead side towards the camera, its strikes going
    /// off to the left of the picture at a little more than half a right angle, so their reach shows.
    /// </summary>
    public const float DEFAULT_TURN = -50f;

    private static readonly Vector3 CameraPosition = new(0f, 2.0f, -7.5f);
    private static readonly Vector3 KeyLightDirection = new(0.45f, -0.72f, 0.52f);

    /// <summary>The motion clips shipped beside the executable.</summary>
    public static MotionLibrary LoadShippedMotions() => MotionLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "motion"));

    /// <param name="game">The engine of the scene.</param>
    /// <param name="controlsParent">Where the controls go: a canvas's rectangle or one that covers the window.</param>
    /// <param name="viewport">The camera's part of the window (fractions from the bottom left); the controls cover the same part.</param>
    /// <param name="motions">The clips; when not given, those the app loaded at start, else the shipped ones.</param>
    public static ViewerHandles Build(Game game, RectTransform controlsParent, ViewportRect viewport, MotionLibrary? motions = null)
    {
        motions ??= game.Services?.GetService(typeof(MotionLibrary)) as MotionLibrary ?? LoadShippedMotions();

        // 3D: camera, lights, platform, figures.
        var cameraObject = game.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 26f;
        camera.Rect = viewport;
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = Color.FromBytes(30, 33, 40);
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(new Vector3(0f, 0.95f, 0f), Vector3.UnitY);

        var keyLight = light(game, "Key Light", KeyLightDirection);
        // The mirrored light is the key light reflected across the camera's upright middle plane.
        var right = camera.Transform.Right;
        var mirrored = light(game, "Key Light (mirrored)", KeyLightDirection - 2f * Vector3.Dot(KeyLightDirection, right) * right);
        mirrored.SceneObject.SetActive(false);

        var invert = new InvertCamera { _defaultDirectionalLight = keyLight, _flippedDirectionalLight = mirrored };
        cameraObject.AddComponent(invert);
        var pinch = cameraObject.AddComponent(new PinchZoom { _cameraToZoom = camera });
        var framing = cameraObject.AddComponent(new CameraFraming { _camera = camera });

        // Made ahead while the splash showed, where it did; else made (or read from the cache) now.
        var preparation = ViewerPreparation.Of(game);
        var platform = TrainingPlatform.Create(game, preparation.TakeMat());
        var platformTransform = Transform3D.Of(platform.Root);
        platformTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DEFAULT_TURN * MathF.PI / 180f);
        var platformRotation = platform.Root.AddComponent<PlatformRotationBehaviour>();

        // The trainee first (the default stance's figure), the partner second (the rest stance's).
        AnimationModel[] cast = [AnimationModel.FIGHTER1, AnimationModel.FIGHTER2, AnimationModel.SHADOW1];
        var figures = Array.ConvertAll(cast, model => Figure.Create(game, FigureCast.For(model), motions, platform.Root, preparation.Figures));
        var references = new MultipleAnimatorsManager.AnimatorReference[cast.Length];
        for (var i = 0; i < cast.Length; i++)
        {
            references[i] = MultipleAnimatorsManager.AnimatorReference.For(figures[i], cast[i]);
            if (i > 0) figures[i].Root.SetActive(false);
        }

        // The controls, over the 3D view.
        var view = controlsParent.CreateChild("ViewerArea");
        view.AnchorMin = new Vector2(viewport.X, viewport.Y);
        view.AnchorMax = new Vector2(MathF.Min(1f, viewport.X + viewport.Width), MathF.Min(1f, viewport.Y + viewport.Height));
        view.SizeDelta = Vector2.Zero;

        var dragArea = view.CreateChild("DragArea");
        dragArea.AnchorMin = Vector2.Zero;
        dragArea.AnchorMax = Vector2.One;
        dragArea.Pivot = new Vector2(0.5f, 0f);
        dragArea.AnchoredPosition = new Vector2(0f, BAR_HEIGHT + 30f);
        dragArea.SizeDelta = -dragArea.AnchoredPosition;
        dragArea.Add<WheelPinchRegion>();

        var bottom = view.CreateChild("BottomControls");
        bottom.AnchorMin = Vector2.Zero;
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, BAR_HEIGHT);
        var bar = bottom.CreateChild("BottomBar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = Vector2.One;
        // Anchored at y 0 when in: the pop-in moves it from below.
        bar.SizeDelta = new Vector2(-48f, -28f);
        Plate(bar, PlateColor, 26f);
        var row = bar.Add<HorizontalLayoutGroup>();
        row.Padding = new Padding(16, 22, 10, 10);
        row.Spacing = 14f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;

        var playObject = bar.CreateChild("PlayButton");
        playObject.SizeDelta = new Vector2(84f, 84f);
        Sized(playObject, 84f, 84f);
        var playControl = IconButton(playObject, IconKind.Play);
        var playIcon = playObject.FindIcon();
        var playButton = playObject.Add<PlayButton>();
        playButton._image = playIcon;
        playButton._playIcon = playIcon.Sprite;
        playButton._pauseIcon = new IconSprite(IconKind.Pause);
        playControl.OnClick.AddListener(playButton.OnButtonClicked);

        var sliderObject = bar.CreateChild("SeekSlider");
        Sized(sliderObject, 200f, 60f, flexibleWidth: 1f);
        var seek = SeekSlider(sliderObject);
        var frameObject = bar.CreateChild("FrameCounter");
        Sized(frameObject, 170f, 60f);
        var frameLabel = Caption(frameObject, "", 26f, LabelColor);

        var speedIcon = bar.CreateChild("SpeedIcon");
        Sized(speedIcon, 44f, 44f);
        var speedImage = speedIcon.Add<Image>();
        speedImage.Sprite = new IconSprite(IconKind.Speed);
        speedImage.Color = LabelColor;
        speedImage.RaycastTarget = false;

        var group = bar.Add<ToggleGroup>();
        var speedToggles = new Toggle[Speeds.Count];
        for (var i = 0; i < Speeds.Count; i++) speedToggles[i] = speedChoice(bar, group, Speeds[i]);

        var rotation = view.CreateChild("RotationControls");
        rotation.AnchorMin = Vector2.Zero;
        rotation.AnchorMax = new Vector2(1f, 0f);
        rotation.Pivot = new Vector2(0.5f, 0f);
        rotation.AnchoredPosition = new Vector2(0f, BAR_HEIGHT + 14f);
        rotation.SizeDelta = new Vector2(0f, ROTATION_BUTTON_SIZE);
        var rotationContent = Fill(rotation, "RotationButtons");
        rotationContent.Pivot = new Vector2(0.5f, 0f);
        var rotateLeft = IconButton(Place(rotationContent, "RotateLeft", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f),
            new Vector2(ROTATION_BUTTON_SIZE, ROTATION_BUTTON_SIZE)), IconKind.RotateLeft);
        var rotateRight = IconButton(Place(rotationContent, "RotateRight", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f),
            new Vector2(ROTATION_BUTTON_SIZE, ROTATION_BUTTON_SIZE)), IconKind.RotateRight);
        // Where the buttons rest (they pop in from below): the framing keeps the figures clear of these places.
        var rotateLeftPlace = Place(rotation, "RotateLeftPlace", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f),
            new Vector2(ROTATION_BUTTON_SIZE, ROTATION_BUTTON_SIZE));
        var rotateRightPlace = Place(rotation, "RotateRightPlace", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f),
            new Vector2(ROTATION_BUTTON_SIZE, ROTATION_BUTTON_SIZE));
        rotateLeft.SceneObject.AddComponent<HoldDownButton>();
        rotateRight.SceneObject.AddComponent<HoldDownButton>();
        // Added last (below): it captures the places of the controls and the platform's rotation when it wakes.
        var player = new MultipleAnimatorsManager
        {
            transformToRotate = platformTransform,
            invertCamera = invert,
            groundObject = platform.Mat,
            dragArea = dragArea,
            playButton = playButton,
            seekerSlider = seek,
            bottomControls = bottom,
            rotationControls = rotation,
            controlledAnimators = references,
            animationControlsTransforms = [bar, rotationContent],
        };
        rotateLeft.OnClick.AddListener(() => turn(platformTransform, player, -ROTATION_STEP));
        rotateRight.OnClick.AddListener(() => turn(platformTransform, player, ROTATION_STEP));

        var (fullScreen, maximize) = fullScreenToggle(view, camera, viewport);
        var twin = mirrorCamera(game, camera, viewport);
        twin.Assign(player, keyLight, mirrored, platform.Mat);
        var sideBySideToggle = sideBySideChoice(view, twin.View);

        game.CreateObject("MovePlayer").AddComponent(player);
        player.SceneObject.AddComponent(new FrameCounter { player = player, label = frameLabel });
        player.SceneObject.AddComponent(new Core.KeepScreenAwake { player = player });
        player.SceneObject.AddComponent(loopMarks(sliderObject, player));
        playButton._animationManager = player;
        seek.OnValueChanged.AddListener(player.SetNormalizedAnimationTime);
        for (var i = 0; i < speedToggles.Length; i++)
        {
            var speed = Speeds[i];
            speedToggles[i].OnValueChanged.AddListener(on =>
            {
                if (on) player.SetAnimationSpeed(speed);
            });
        }

        framing._keepOut = [bottom, rotateLeftPlace, rotateRightPlace, fullScreen.RectTransform, sideBySideToggle.RectTransform];

        var handles = new ViewerHandles
        {
            Player = player,
            Camera = camera,
            InvertCamera = invert,
            PinchZoom = pinch,
            Framing = framing,
            KeyLight = keyLight,
            MirroredKeyLight = mirrored,
            Platform = platform,
            PlatformRotation = platformRotation,
            Figures = figures,
            Motions = motions,
            Maximize = maximize,
            FullScreenToggle = fullScreen,
            PlayButton = playButton,
            SeekSlider = seek,
            SpeedToggles = speedToggles,
            RotateLeftButton = rotateLeft,
            RotateRightButton = rotateRight,
            ViewArea = view,
            BottomControls = bottom,
            RotationControls = rotation,
            DragArea = dragArea,
            SideBySide = twin.View,
            SideBySideToggle = sideBySideToggle,
        };
        player.DoubleTapped += handles.ResetView;
        return handles;
    }

    /// <summary>Turns the platform so that its near edge moves the way the button points, mirrored or not.</summary>
    private static void turn(Transform3D platform, AnimatorManagerBase player, float degrees) =>
        platform.Rotate(Vector3.UnitY, player.Southpaw ? -degrees : degrees);

    private static DirectionalLight light(Game game, string name, Vector3 direction)
    {
        var o = game.CreateObject(name);
        var l = o.AddComponent<DirectionalLight>();
        l.Color = new Color(1f, 0.95f, 0.88f);
        l.Intensity = 1.5f;
        Transform3D.Of(o).Rotation = Transform3D.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        return l;
    }

    /// <summary>The repeated part's band and end marks on the slider's track, under the handle.</summary>
    private static LoopMarks loopMarks(RectTransform slider, MultipleAnimatorsManager player)
    {
        var track = slider.SceneObject.FindChild("Track")!.GetRectTransform()!;
        var band = track.CreateChild("LoopBand");
        band.AnchorMin = new Vector2(0f, 0.5f);
        band.AnchorMax = new Vector2(1f, 0.5f);
        band.SizeDelta = new Vector2(0f, 28f);
        Plate(band, LoopColor, 6f).RaycastTarget = false;
        band.SceneObject.SetActive(false);
        RectTransform mark(string name)
        {
            var rt = track.CreateChild(name);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(6f, 44f);
            Plate(rt, LoopColor with { A = 1f }, 3f).RaycastTarget = false;
            rt.SceneObject.SetActive(false);
            return rt;
        }
        var a = mark("LoopStart");
        var b = mark("LoopEnd");
        // Drawn before the fill and the handle, which stay on top.
        band.SceneObject.SetSiblingIndex(0);
        a.SceneObject.SetSiblingIndex(1);
        b.SceneObject.SetSiblingIndex(2);
        return new LoopMarks { player = player, band = band, markA = a, markB = b };
    }

    private static Toggle speedChoice(RectTransform bar, ToggleGroup group, float speed)
    {
        var text = speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
        var rt = bar.CreateChild("Speed " + text);
        Sized(rt, 104f, 64f);
        var plate = Plate(rt, ButtonColor, 16f);
        var mark = Fill(rt, "Selected");
        Plate(mark, AccentColor, 16f).RaycastTarget = false;
        Caption(rt, text, 30f, LabelColor);
        var toggle = rt.Add<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = mark.SceneObject.GetComponent<Image>();
        toggle.ToggleTransition = ToggleTransition.None;
        toggle.IsOn = speed == 1f;
        toggle.Group = group;
        return toggle;
    }

    private readonly record struct Twin(SideBySideView View)
    {
        public void Assign(MultipleAnimatorsManager player, DirectionalLight key, DirectionalLight mirrored, MeshRenderer? ground)
        {
            View._player = player;
            View._defaultLight = key;
            View._mirroredLight = mirrored;
            View._ground = ground;
        }
    }

    /// <summary>The second camera of the side-by-side view, drawn after the main one.</summary>
    private static Twin mirrorCamera(Game game, Camera main, ViewportRect viewport)
    {
        var o = game.CreateObject("Mirror Camera");
        var twin = o.AddComponent<Camera>();
        twin.Depth = main.Depth + 1f;
        twin.ClearFlags = CameraClear.SolidColor;
        twin.Rect = viewport;
        var view = o.AddComponent(new SideBySideView { _main = main, _viewRight = MathF.Min(1f, viewport.X + viewport.Width) });
        return new Twin(view);
    }

    /// <summary>The toggle left of the full-screen one that shows the move beside its mirror.</summary>
    private static Toggle sideBySideChoice(RectTransform view, SideBySideView sideBySide)
    {
        var rt = Place(view, "SideBySideToggle", Vector2.One, Vector2.One, new Vector2(-124f, -24f), new Vector2(84f, 84f));
        var background = Fill(rt, "Background");
        var plate = Plate(background, PlateColor, 20f);
        IconImage(background, "Icon", Korvo.UI.AppIcons.SideBySide, 16f);
        var mark = Fill(rt, "Selected");
        var ring = Plate(mark, AccentColor, 20f);
        ring.OutlineWidth = 4f;
        ring.RaycastTarget = false;
        var toggle = rt.Add<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = ring;
        toggle.ToggleTransition = ToggleTransition.None;
        toggle.IsOn = false;
        toggle.OnValueChanged.AddListener(sideBySide.Show);
        return toggle;
    }

    private static (Toggle Toggle, MaximizeToggle Maximize) fullScreenToggle(RectTransform view, Camera camera, ViewportRect viewport)
    {
        var rt = Place(view, "FullScreenToggle", Vector2.One, Vector2.One, new Vector2(-24f, -24f), new Vector2(84f, 84f));
        var background = Fill(rt, "Background");
        var plate = Plate(background, PlateColor, 20f);
        var maximiseIcon = IconImage(background, "MaximiseIcon", IconKind.Maximise, 18f);
        var minimiseIcon = IconImage(background, "MinimiseIcon", IconKind.Minimise, 18f);
        minimiseIcon.SceneObject.SetActive(false);
        var toggle = rt.Add<Toggle>();
        toggle.TargetGraphic = plate;
        var maximize = rt.SceneObject.AddComponent(new MaximizeToggle
        {
            _camera = camera,
            _bottomControls = view,
            _background = background.SceneObject,
            _maximizeIcon = maximiseIcon.SceneObject,
            _minimizeIcon = minimiseIcon.SceneObject,
            _titlebarMinimizedPos = new Vector2(viewport.X, 1f),
            _camMinimizedRect = viewport,
        });
        return (toggle, maximize);
    }

    private static Image FindIcon(this RectTransform rt) =>
        rt.SceneObject.FindChild("Icon")?.GetComponent<Image>() ?? throw new InvalidOperationException($"'{rt.SceneObject.Name}' has no icon.");

    /// <summary>Lets the mouse wheel pinch (zoom) only over the drag area while it is there, so that it scrolls lists elsewhere.</summary>
    private sealed class WheelPinchRegion : Component, Engine.Scenes.IScreenArea
    {
        public bool TryGetScreenRect(out RectangleF rect)
        {
            if (!IsActiveAndEnabled || SceneObject.GetRectTransform() is not { } rt) { rect = default; return false; }
            return rt.TryGetScreenRect(out rect);
        }

        protected override void OnEnable() => Game.Input.MouseTouches.WheelPinchArea = this;

        protected override void OnDisable()
        {
            if (Game.Input.MouseTouches.WheelPinchArea == this) Game.Input.MouseTouches.WheelPinchArea = null;
        }
    }
}
