/*
 * Places one flat dark quad under a figure each time draws are collected, from the pelvis and foot
 * positions its animator solved last. The component registers with the game's 3D world while
 * enabled. Joint numbers, material and quad are made on first use and kept; the colour and the
 * world matrix are worked out anew for each draw.
 */
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// A soft dark patch on the floor under a figure: an ellipse that spans both feet and follows the
/// hips, fading as the body rises off the floor. Drawn only when the detail level has soft shadows.
/// </summary>
public sealed class BlobShadow : Component, IRenderable3D
{
    private const float FloorLift = 0.004f;
    private MeshData? _quad;
    private Material? _material;
    private Transform3D? _transform;
    private Animator? _animator;
    private int _pelvis = -1, _footLeft, _footRight;

    public Transform3D Transform => _transform ??= Transform3D.Of(SceneObject);

    public Animator? Animator
    {
        get => _animator ??= GetComponent<Animator>();
        set => _animator = value;
    }

    /// <summary>The darkness right under the figure, 0 to 1.</summary>
    public float Strength { get; set; } = 0.55f;

    public Material Material => _material ??= new Material("blob shadow", new Rendering.Color(0f, 0f, 0f, 1f))
    {
        MainTexture = ProceduralTextures.SoftBlob(),
        Shading = ShadingModel.Unlit,
        Transparent = true,
        RenderQueue = Material.QueueDecal,
        DepthWrite = false,
    };

    public void CollectDraws(RenderList list)
    {
        if (!list.Detail.SoftShadows) return;
        var solver = Animator?.Solver;
        if (solver is null) return;
        if (_pelvis < 0)
        {
            var s = solver.Rig.Skeleton;
            _pelvis = s.IndexOf(HumanSkeleton.Pelvis);
            _footLeft = s.IndexOf(HumanSkeleton.Foot(Side.Left));
            _footRight = s.IndexOf(HumanSkeleton.Foot(Side.Right));
            if (_pelvis < 0 || _footLeft < 0 || _footRight < 0) return;
        }
        var p = solver.ModelPositions;
        var pelvis = p[_pelvis];
        var l = p[_footLeft];
        var r = p[_footRight];
        var floorFeet = new Vector2(l.X - r.X, l.Z - r.Z);
        var span = floorFeet.Length();
        // The hips weigh as much as both feet together: feet at x 0 and 0.4 with the pelvis at 0.3
        // give (0.4 + 0.6) / 4 = 0.25.
        var centre = new Vector3((l.X + r.X + 2f * pelvis.X) * 0.25f, FloorLift, (l.Z + r.Z + 2f * pelvis.Z) * 0.25f);
        // A positive turn about Y carries +X towards −Z, hence the minus sign. With the feet
        // almost on one spot there is no direction to follow, so the yaw stays 0.
        var yaw = span > 1e-4f ? MathF.Atan2(-floorFeet.Y, floorFeet.X) : 0f;
        var halfLong = span * 0.5f + 0.26f;
        var halfShort = 0.24f;
        var lift = MathF.Max(0f, MathF.Min(l.Y, r.Y) - 0.09f);
        // The lower foot decides: a lift of 0.2 gives 1 − 0.44 = 0.56, and from about 0.34 upwards
        // the fade rests at 0.25.
        var fade = Math.Clamp(1f - lift * 2.2f, 0.25f, 1f);
        var m = Material;
        m.Color = new Rendering.Color(0f, 0f, 0f, Strength * fade);
        // Factors apply from left to right: stretch along X first, then turn, then move, then go
        // from figure space to the world.
        var world = Matrix4x4.CreateScale(halfLong, 1f, halfShort) * Matrix4x4.CreateRotationY(yaw)
            * Matrix4x4.CreateTranslation(centre) * Transform.LocalToWorldMatrix;
        list.Add(quad(), m, world);
    }

    protected internal override void OnEnable() => World3D.Of(Game).Register(this);

    protected internal override void OnDisable() => World3D.Of(Game).Unregister(this);

    private MeshData quad() => _quad ??= Shapes.GroundQuad("blob shadow", 1f);
}
