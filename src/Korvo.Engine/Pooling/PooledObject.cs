using System.Diagnostics.CodeAnalysis;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Pooling;

/// <summary>
/// A handle to one object handed out by an <see cref="ObjectPool"/>. It is valid until the object
/// goes back; the object's next user gets a new handle, so an old one can never reach or return it.
/// </summary>
public readonly struct PooledObject : IEquatable<PooledObject>
{
    private readonly ObjectPool? _pool;
    private readonly PoolRecord? _record;
    private readonly int _generation;

    internal PooledObject(ObjectPool pool, PoolRecord record, int generation)
    {
        _pool = pool;
        _record = record;
        _generation = generation;
    }

    public ObjectPool? Pool => _pool;

    public PoolTemplate? Template => _record?.Template;

    /// <summary>The object is still out with this handle's user (not returned, not destroyed).</summary>
    public bool IsValid => _record is { Idle: false } r && r.Generation == _generation && !r.Object.IsDestroyed;

    /// <summary>The handed-out object; throws once the handle is stale.</summary>
    public SceneObject SceneObject => TryGetObject(out var obj)
        ? obj
        : throw new InvalidOperationException("This pooled object has gone back to its pool (it may have been handed out again) or was destroyed.");

    public bool TryGetObject([NotNullWhen(true)] out SceneObject? obj)
    {
        obj = IsValid ? _record!.Object : null;
        return obj is not null;
    }

    /// <summary>Gives the object back. False, and nothing happens, when the handle is stale.</summary>
    public bool Return() => IsValid && _pool!.Return(this);

    internal PoolRecord? Record => _record;

    internal int Generation => _generation;

    public bool Equals(PooledObject other) => _record == other._record && _generation == other._generation;

    public override bool Equals(object? obj) => obj is PooledObject other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _generation);

    public static bool operator ==(PooledObject left, PooledObject right) => left.Equals(right);

    public static bool operator !=(PooledObject left, PooledObject right) => !left.Equals(right);
}

/// <summary>The pool's bookkeeping of one object it built.</summary>
internal sealed class PoolRecord(SceneObject obj, PoolTemplate template)
{
    public readonly SceneObject Object = obj;
    public readonly PoolTemplate Template = template;
    public readonly List<IPoolable> Poolables = new();

    /// <summary>Counts the object's returns; a handle of an older count is stale.</summary>
    public int Generation;

    public bool Idle;
}
