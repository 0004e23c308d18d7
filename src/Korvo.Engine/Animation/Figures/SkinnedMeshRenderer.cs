using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// Draws a figure's skinned meshes, one per material slot, posed by the animator on the same object.
/// Skinning runs on the processor into meshes made once, only when the pose changed and only where
/// something is drawn. Holds the body at several detail levels and draws the one the quality level asks
/// for; a level is built the first time it is needed, so a start builds only what it draws.
/// </summary>
public sealed class SkinnedMeshRenderer : Component, IRenderable3D
{
    private SkinnedMesh[]?[] _lods = [];
    private MeshData[]?[] _outputs = [];
    private int[] _skinnedVersion = [];
    private Func<int, SkinnedMesh[]>? _buildLod;
    private int _slotCount;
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
            if (_lods.Length > 0 && value.Length != _slotCount)
                throw new ArgumentException($"The figure has {_slotCount} material slots; {value.Length} materials were given.", nameof(value));
            _materials = (Material[])value.Clone();
        }
    }

    public IReadOnlyList<Material> SharedMaterials => _materials;

    public int LodCount => _lods.Length;

    /// <summary>The skinned output of a detail level and slot, as last drawn (the level is built if it was not yet).</summary>
    public MeshData Output(int lod, int slot) => outputs(lod)[slot];

    /// <summary>Whether a detail level's meshes exist yet.</summary>
    public bool IsBuilt(int lod) => _lods[lod] is not null;

    /// <param name="lods">Per detail level (coarse first), one skinned mesh per slot.</param>
    public void SetMeshes(SkinnedMesh[][] lods, Material[] materials)
    {
        if (lods.Length == 0) throw new ArgumentException("At least one detail level is needed.", nameof(lods));
        foreach (var l in lods)
            if (l.Length != lods[0].Length) throw new ArgumentException("Every detail level needs the same slots.", nameof(lods));
        SetMeshes(lods.Length, lods[0].Length, i => lods[i], materials);
    }

    /// <summary>Detail levels built on first use by <paramref name="buildLod"/> (level index to one skinned mesh per slot).</summary>
    public void SetMeshes(int lodCount, int slotCount, Func<int, SkinnedMesh[]> buildLod, Material[] materials)
    {
        if (lodCount <= 0) throw new ArgumentException("At least one detail level is needed.", nameof(lodCount));
        releaseOutputs();
        _buildLod = buildLod;
        _slotCount = slotCount;
        _lods = new SkinnedMesh[]?[lodCount];
        _outputs = new MeshData[]?[lodCount];
        _skinnedVersion = new int[lodCount];
        Array.Fill(_skinnedVersion, -1);
        Materials = materials;
    }

    /// <summary>Builds a detail level now if it is not yet (to have it ready before it is first drawn).</summary>
    public void Prepare(int lod) => outputs(lod);

    /// <summary>Skins one detail level to the animator's current pose now (drawing does this by itself).</summary>
    public void SkinNow(int lod)
    {
        var solver = Animator?.Solver;
        if (solver is null) return;
        var outputs = this.outputs(lod);
        var meshes = _lods[lod]!;
        for (var s = 0; s < meshes.Length; s++) meshes[s].Skin(solver.SkinMatrices, outputs[s]);
        _skinnedVersion[lod] = Animator!.PoseVersion;
    }

    private MeshData[] outputs(int lod)
    {
        if (_outputs[lod] is { } built) return built;
        var meshes = _buildLod!(lod);
        if (meshes.Length != _slotCount) throw new InvalidOperationException($"Detail level {lod} has {meshes.Length} slots, not {_slotCount}.");
        var made = new MeshData[meshes.Length];
        for (var s = 0; s < meshes.Length; s++) made[s] = meshes[s].CreateOutput();
        _lods[lod] = meshes;
        _outputs[lod] = made;
        return made;
    }

    private void releaseOutputs()
    {
        if (AttachedObject is null) return;
        var renderer = World3D.Of(Game).Renderer;
        foreach (var lod in _outputs)
            if (lod is not null)
                foreach (var m in lod) renderer.Release(m);
    }

    public void CollectDraws(RenderList list)
    {
        if (_lods.Length == 0 || _materials.Length == 0) return;
        var lod = Math.Clamp(list.Detail.MeshDetail, 0, _lods.Length - 1);
        var animator = Animator;
        if (World3D.Of(Game).Renderer.DrawsGeometry && animator?.Solver is not null && _skinnedVersion[lod] != animator.PoseVersion) SkinNow(lod);
        var world = Transform.LocalToWorldMatrix;
        var group = list.BeginGroup();
        var outputs = this.outputs(lod);
        for (var s = 0; s < outputs.Length; s++) list.Add(outputs[s], _materials[s], world, group);
    }

    protected internal override void OnEnable() => World3D.Of(Game).Register(this);

    protected internal override void OnDisable() => World3D.Of(Game).Unregister(this);

    protected internal override void OnDestroy() => releaseOutputs();
}
