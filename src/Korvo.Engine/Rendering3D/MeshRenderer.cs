using System.Numerics;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Draws meshes at its object's transform: the mesh at slot i with the material at slot i (a mesh
/// without a material of its own uses the last material).
/// </summary>
public class MeshRenderer : Component, IRenderable3D
{
    private MeshData[] _meshes = [];
    private Material[] _materials = [];
    private Transform3D? _transform;

    public Transform3D Transform => _transform ??= Transform3D.Of(SceneObject);

    public IReadOnlyList<MeshData> Meshes => _meshes;

    /// <summary>The materials in slot order. Reading gives a copy; assign the whole list to change it.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set => _materials = (Material[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>The materials in slot order, without a copy.</summary>
    public IReadOnlyList<Material> SharedMaterials => _materials;

    /// <summary>The first material.</summary>
    public Material? Material => _materials.Length > 0 ? _materials[0] : null;

    /// <summary>Frees the renderer's copies of the meshes when the component goes (meshes made for it alone).</summary>
    public bool OwnsMeshes { get; set; }

    public void SetMeshes(MeshData[] meshes, Material[] materials)
    {
        _meshes = (MeshData[])meshes.Clone();
        Materials = materials;
    }

    public void SetMaterial(int slot, Material material)
    {
        if ((uint)slot >= (uint)_materials.Length) throw new ArgumentOutOfRangeException(nameof(slot));
        _materials[slot] = material;
    }

    public virtual void CollectDraws(RenderList list)
    {
        if (_materials.Length == 0) return;
        var world = Transform.LocalToWorldMatrix;
        addAll(list, world, _meshes);
    }

    protected void addAll(RenderList list, in Matrix4x4 world, MeshData[] meshes)
    {
        var group = meshes.Length > 1 ? list.BeginGroup() : 0;
        for (var i = 0; i < meshes.Length; i++)
            list.Add(meshes[i], _materials[Math.Min(i, _materials.Length - 1)], world, group);
    }

    protected internal override void OnEnable() => World3D.Of(Game).Register(this);

    protected internal override void OnDisable() => World3D.Of(Game).Unregister(this);

    protected internal override void OnDestroy()
    {
        if (!OwnsMeshes) return;
        var renderer = World3D.Of(Game).Renderer;
        foreach (var m in _meshes) renderer.Release(m);
    }
}
