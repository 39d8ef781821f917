using System.Numerics;

namespace Slingsong.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with
/// the world values derived on demand. Rotations are full 3D so panels can
/// tip about x and platforms spin about y; drawing projects orthographically
/// onto the xy plane, which is what squashes a sprite spinning about y.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Bumped on every change of this transform or of one above it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            RequireFinite(value);
            // Writing the same value again (a camera at rest, a body that didn't move) changes nothing downstream.
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            RequireFinite(value);
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            RequireFinite(value);
            var parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null
                ? value
                : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Scale along the world axes, ignoring any rotation skew (what a 2D game wants).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>This object's place among its siblings (see <see cref="SceneObject.SetSiblingIndex"/>).</summary>
    public int GetSiblingIndex() => SceneObject.SiblingIndex;

    public void SetSiblingIndex(int index) => SceneObject.SetSiblingIndex(index);

    public void SetAsFirstSibling() => SceneObject.SetSiblingIndex(0);

    public void SetAsLastSibling() => SceneObject.SetSiblingIndex(int.MaxValue);

    /// <summary>Both at once, as <see cref="Position"/> then <see cref="Rotation"/> would set them, telling what
    /// hangs below (children, physics) once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        RequireFinite(position);
        var parent = Parent;
        Vector3 local;
        Quaternion turn;
        if (parent is null)
        {
            local = position;
            turn = rotation;
        }
        else
        {
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            local = Vector3.Transform(position, inv);
            turn = Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation));
        }
        turn = Quaternion.Normalize(turn);
        if (local == _localPosition && turn == _localRotation) return;
        _localPosition = local;
        _localRotation = turn;
        MarkDirty();
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the local axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(Rotations.FromEuler(eulerDegrees), _localRotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        _dirty = true;
        Version++;
        var o = SceneObject;
        if (o.OwnBodyColliders > 0 && !o.PhysicsMoved && o.Runtime is { } runtime)
        {
            // Physics looks only at what moved, not at every collider of a tall level each step.
            o.PhysicsMoved = true;
            runtime.Physics.NoteMoved(o);
        }
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale, then turn, then move, written out: the rows of the turn scaled, and the place below them.
        var r = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        var p = _localPosition;
        var local = new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            p.X, p.Y, p.Z, 1f);
        var parent = Parent;
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.WorldMatrix;
            _worldRotation = Quaternion.Concatenate(_localRotation, parent.Rotation);
        }
        _dirty = false;
    }

    private static void RequireFinite(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"transform values must be finite, got {v}");
    }
}

/// <summary>Euler-angle helpers in degrees, with the order z, then x, then y.</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll: R = Ry * Rx * Rz.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        sinPitch = Math.Clamp(sinPitch, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.9999f)
        {
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        // Keep -0.0000001 from wrapping to 360.
        return d >= 359.9999f ? 0f : d;
    }
}
