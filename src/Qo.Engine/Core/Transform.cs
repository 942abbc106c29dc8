using System.Numerics;

namespace Qo.Engine;

/// <summary>Position, rotation and scale relative to a parent, with ordered children.</summary>
/// <remarks>Matrices follow System.Numerics (row vectors): world = local * parent world.</remarks>
public class Transform : Component
{
    internal List<Transform> m_Children = [];
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    /// <summary>The parent, or null at a scene root.</summary>
    public Transform? parent { get; private set; }

    /// <summary>The top-most ancestor (this transform at a root).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>The children in sibling order (live objects only).</summary>
    public ListView<Transform> Children => new(m_Children);

    /// <summary>Number of children.</summary>
    public int childCount => m_Children.Count;

    /// <summary>Child at an index in sibling order.</summary>
    public Transform GetChild(int index) => m_Children[index];

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 localPosition
    {
        get => m_LocalPosition;
        set => m_LocalPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set => m_LocalRotation = Quaternion.Normalize(value);
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z applied z, x, y as yaw-pitch-roll).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEulerDegrees(m_LocalRotation);
        set => localRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The matrix from local space to the parent's space.</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);

    /// <summary>The matrix from local space to world space.</summary>
    public Matrix4x4 localToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.localToWorldMatrix;

    /// <summary>The matrix from world space to local space.</summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Position in world space.</summary>
    public virtual Vector3 position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion rotation
    {
        get => parent is null ? m_LocalRotation : Quaternion.Normalize(parent.rotation * m_LocalRotation);
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>Rotation in world space as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEulerDegrees(rotation);
        set => rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale of the whole chain (ignoring rotation skew).</summary>
    public Vector3 lossyScale => parent is null ? m_LocalScale : m_LocalScale * parent.lossyScale;

    /// <summary>The local forward axis (+z) in world space.</summary>
    public Vector3 forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));

    /// <summary>The local up axis (+y) in world space.</summary>
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    /// <summary>The local right axis (+x) in world space.</summary>
    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Turns the forward axis toward a world point with an up hint.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    /// <summary>Moves by an offset in world space.</summary>
    public void Translate(Vector3 worldOffset) => position += worldOffset;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>A direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>Sets position and rotation in world space.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Moves this transform under a new parent (null = scene root); optionally keeps the world pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"cannot parent '{name}' under its own descendant");
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        bool wasActive = gameObject.activeInHierarchy;
        var app = gameObject.App;
        if (parent is null) app.Scenes.RemoveRoot(gameObject);
        else parent.m_Children.Remove(this);
        parent = newParent;
        if (newParent is null) app.Scenes.AddRoot(gameObject, app.Scenes.ActiveScene);
        else newParent.m_Children.Add(this);
        app.MarkBehavioursDirty();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        OnParentChanged();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.PropagateActive(gameObject, nowActive);
    }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged()
    {
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Index among the parent's children (or among the scene roots).</summary>
    public int GetSiblingIndex() => parent is null ? gameObject.App.Scenes.RootIndex(gameObject) : parent.m_Children.IndexOf(this);

    /// <summary>Moves to an index among the siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            gameObject.App.Scenes.SetRootIndex(gameObject, index);
            return;
        }
        parent.m_Children.Remove(this);
        parent.m_Children.Insert(Math.Clamp(index, 0, parent.m_Children.Count), this);
    }

    /// <summary>Moves to the end of the siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves to the start of the siblings (drawn first, below).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by child name or "a/b/c" path, including inactive ones.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_Children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Whether this transform is the given one or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent is null) gameObject.App.Scenes.RemoveRoot(gameObject);
        else parent.m_Children.Remove(this);
        parent = null;
    }

    internal void SetParentRaw(Transform? p)
    {
        parent = p;
        p?.m_Children.Add(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        parent = null;
        m_Children = [];
    }

    internal List<Transform> ChildrenCopyForClone() => [.. m_Children];
}
