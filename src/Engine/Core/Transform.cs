using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an entity relative to its parent.</summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>The parent's transform, or null at the root.</summary>
    public Transform Parent => Entity?.Parent?.Transform;

    /// <summary>Matrix from this transform's space to its parent's space.</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Matrix from this transform's space to world space.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    [Transient]
    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    [Transient]
    public Quaternion WorldRotation
    {
        get
        {
            var q = localRotation;
            for (var p = Parent; p != null; p = p.Parent) q = p.localRotation * q;
            return q;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.WorldRotation) * value;
        }
    }

    /// <summary>Product of the scales up the chain (exact when no rotation skews it).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Sets world position, rotation and scale at once (used when reparenting with world values kept).</summary>
    internal void SetWorld(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        var parent = Parent;
        WorldRotation = rotation;
        WorldPosition = position;
        var ps = parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Div(lossyScale.X, ps.X), Div(lossyScale.Y, ps.Y), Div(lossyScale.Z, ps.Z));
    }

    /// <summary>Copies local values from another transform (used when a transform is replaced by a subclass).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    /// <summary>Called whenever a local value changes.</summary>
    protected virtual void OnChanged() { }

    private void Changed()
    {
        Redraw.Request();
        OnChanged();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
