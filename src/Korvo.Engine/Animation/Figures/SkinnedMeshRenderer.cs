using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// Draws a figure's skinned meshes, one per material slot, posed by the animator on the same object.
/// Skinning runs on the processor into meshes made once, only when the pose changed and only where
/// something is drawn. Holds a coarse and a fine version and draws the one the detail level asks for.
/// </summary>
public sealed class SkinnedMeshRenderer : Component, IRenderable3D
{
    private SkinnedMesh[][] _lods = [];
    private MeshData[][] _outputs = [];
    private int[] _skinnedVersion = [];
    private Material[] _materials = [];
    private Transform3D? _transform;
    private Animator? _animator;

    public Transform3D Transform => _transform ??= Transform3D.Of(SceneObject);

    public Animator? Animator
    {
        get => _animator ??= GetComponent<Animator>();
        set => _animator = value;
    }

    /// <summary>The materials in slot order. Reading gives a copy; assign the whole list to change it.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_lods.Length > 0 && value.Length != _lods[0].Length)
                throw new ArgumentException($"The figure has {_lods[0].Length} material slots; {value.Length} materials were given.", nameof(value));
            _materials = (Material[])value.Clone();
        }
    }

    public IReadOnlyList<Material> SharedMaterials => _materials;

    public int LodCount => _lods.Length;

    /// <summary>The skinned output of a detail level and slot, as last drawn.</summary>
    public MeshData Output(int lod, int slot) => _outputs[lod][slot];

    /// <param name="lods">Per detail level (coarse first), one skinned mesh per slot.</param>
    public void SetMeshes(SkinnedMesh[][] lods, Material[] materials)
    {
        if (lods.Length == 0) throw new ArgumentException("At least one detail level is needed.", nameof(lods));
        foreach (var l in lods)
            if (l.Length != lods[0].Length) throw new ArgumentException("Every detail level needs the same slots.", nameof(lods));
        _lods = lods;
        _outputs = new MeshData[lods.Length][];
        _skinnedVersion = new int[lods.Length];
        for (var i = 0; i < lods.Length; i++)
        {
            _outputs[i] = new MeshData[lods[i].Length];
            for (var s = 0; s < lods[i].Length; s++) _outputs[i][s] = lods[i][s].CreateOutput();
            _skinnedVersion[i] = -1;
        }
        Materials = materials;
    }

    /// <summary>Skins one detail level to the animator's current pose now (drawing does this by itself).</summary>
    public void SkinNow(int lod)
    {
        var solver = Animator?.Solver;
        if (solver is null) return;
        var meshes = _lods[lod];
        for (var s = 0; s < meshes.Length; s++) meshes[s].Skin(solver.SkinMatrices, _outputs[lod][s]);
        _skinnedVersion[lod] = Animator!.PoseVersion;
    }

    public void CollectDraws(RenderList list)
    {
        if (_lods.Length == 0 || _materials.Length == 0) return;
        var lod = Math.Clamp(list.Detail.MeshDetail, 0, _lods.Length - 1);
        var animator = Animator;
        if (World3D.Of(Game).Renderer.DrawsGeometry && animator?.Solver is not null && _skinnedVersion[lod] != animator.PoseVersion) SkinNow(lod);
        var world = Transform.LocalToWorldMatrix;
        var group = list.BeginGroup();
        var outputs = _outputs[lod];
        for (var s = 0; s < outputs.Length; s++) list.Add(outputs[s], _materials[s], world, group);
    }

    protected internal override void OnEnable() => World3D.Of(Game).Register(this);

    protected internal override void OnDisable() => World3D.Of(Game).Unregister(this);

    protected internal override void OnDestroy()
    {
        var renderer = World3D.Of(Game).Renderer;
        foreach (var lod in _outputs)
            foreach (var m in lod) renderer.Release(m);
    }
}
