using System.Numerics;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Position, rotation and scale of a scene object in 3D, relative to the nearest ancestor that has
/// one. Axes: right-handed, +Y up, an object's right is its local +X and its forward is its local −Z.
/// Matrices follow System.Numerics: row vectors, so a child's world matrix is local × parent world.
/// </summary>
public sealed class Transform3D : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>The object's transform, added if it has none yet.</summary>
    public static Transform3D Of(SceneObject obj) => obj.GetComponent<Transform3D>() ?? obj.AddComponent<Transform3D>();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>The nearest ancestor's transform, or null at the top of the 3D hierarchy.</summary>
    public Transform3D? ParentTransform
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                var t = o.GetComponent<Transform3D>();
                if (t is not null) return t;
            }
            return null;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var parent = ParentTransform;
            return parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            var parent = ParentTransform;
            return parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.LocalToWorldMatrix);
        }
        set
        {
            var parent = ParentTransform;
            _localPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = ParentTransform;
            return parent is null ? _localRotation : Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        set
        {
            var parent = ParentTransform;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>Turns the object about an axis given in world space (or in its own space), through its own position.</summary>
    /// <remarks>A turn that is not a finite number is ignored: one bad input must not leave the object without a rotation for good.</remarks>
    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        if (!float.IsFinite(degrees)) return;
        // Whole turns change nothing; without them the angle keeps its precision.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees % 360f * MathF.PI / 180f);
        if (inWorldSpace) Rotation = turn * Rotation;
        else LocalRotation = _localRotation * turn;
    }

    /// <summary>Turns the object about a world axis through a world point, moving it as well as turning it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees % 360f * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns the object so that its forward (−Z) points at a world point.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var back = Position - target;
        if (back.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(-Vector3.Normalize(back), worldUp);
    }

    /// <summary>The rotation whose forward (−Z) is <paramref name="forward"/> and whose up lies toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = -Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
