using System.Numerics;

namespace Korvo.Engine.Rendering3D;

/// <summary>Something in the world that gives meshes to draw each frame.</summary>
public interface IRenderable3D
{
    /// <summary>Adds this frame's draws. Called once per camera, only while the component is active and enabled.</summary>
    void CollectDraws(RenderList list);
}

/// <summary>One mesh to draw with one material at one place.</summary>
public struct RenderItem
{
    public MeshData Mesh;
    public Material Material;
    public Matrix4x4 World;
    public int Queue;
    /// <summary>Items of one group (one figure) are drawn together; a transparent group writes its depth first.</summary>
    public int Group;
    public int Order;
    public float Distance;
}

/// <summary>The draws of one camera, kept in a reused array and sorted into drawing order.</summary>
public sealed class RenderList
{
    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<RenderItem> Compare = compare;
    private RenderItem[] _items = new RenderItem[64];
    private int _nextGroup;

    public int Count { get; private set; }

    /// <summary>The position of the camera that draws; transparent groups are sorted from far to near of it.</summary>
    public Vector3 CameraPosition { get; internal set; }

    public RenderDetail Detail { get; internal set; } = RenderDetail.High;

    public ref RenderItem this[int index] => ref _items[index];

    /// <summary>A new group number: items added under it share one distance and are drawn in the order added.</summary>
    public int BeginGroup() => ++_nextGroup;

    public void Add(MeshData mesh, Material material, in Matrix4x4 world, int group = 0)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var center = Vector3.Transform(mesh.BoundsCenter, world);
        _items[Count] = new RenderItem
        {
            Mesh = mesh,
            Material = material,
            World = world,
            Queue = material.RenderQueue,
            Group = group,
            Order = Count,
            Distance = Vector3.DistanceSquared(center, CameraPosition),
        };
        Count++;
    }

    internal void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _nextGroup = 0;
    }

    /// <summary>Opaque first (near to far), then by queue; transparent groups far to near.</summary>
    internal void Sort()
    {
        // A group takes the distance of its nearest item, so its parts stay together.
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Group == 0) continue;
            for (var j = i + 1; j < Count; j++)
            {
                if (_items[j].Group != _items[i].Group) continue;
                var d = MathF.Min(_items[i].Distance, _items[j].Distance);
                _items[i].Distance = d;
                _items[j].Distance = d;
            }
        }
        _items.AsSpan(0, Count).Sort(Compare);
    }

    private static int compare(RenderItem a, RenderItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        var transparent = a.Queue >= Material.QueueTransparent;
        if (a.Group != b.Group || a.Group == 0)
        {
            var byDistance = transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
            if (byDistance != 0) return byDistance;
            if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
        }
        return a.Order.CompareTo(b.Order);
    }
}
