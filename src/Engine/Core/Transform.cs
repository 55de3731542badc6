using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    // The world rotation is worked out on demand: most transforms are only ever read as matrices.
    private bool rotationStale = true;
    // Dirty and changed, and so is everything below (under inactive objects, up to their debt):
    // marking again can stop here. A new transform has nothing below it, so it starts marked.
    private bool marked = true;
    // Inactive and marked alone: what lies below still owes the mark, paid on activation or on a read.
    private bool owesSubtree;
    // Marked without its inactive children, which owe it in turn once settled.
    private bool owesInactiveChildren;
    private bool hasChanged = true;
    // Mirrors of the object's flags, so walks and reads stay on the transforms.
    private bool activeSelf = true;
    internal bool activeInHierarchy = true;
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    // The children active themselves, in no particular order: the ones a move walks into. Linked
    // through the children, so a walk touches nothing but transforms.
    private Transform? firstActive;
    private Transform? nextActive, prevActive;
    private bool inActiveList;
    private int inactiveChildCount;

    /// <summary>Set whenever this transform or an ancestor moved; cleared by whoever watches it.</summary>
    public bool HasChanged
    {
        get
        {
            if (!hasChanged && !activeInHierarchy) PayOwedAbove();
            return hasChanged;
        }
        set
        {
            // Marks still owed from above land first, or they would undo this clear later.
            if (!value && !activeInHierarchy) PayOwedAbove();
            hasChanged = value;
            if (value) return;
            // The transforms above no longer stand for a fully marked subtree.
            marked = false;
            for (var t = parent; t is not null && t.marked; t = t.parent) t.marked = false;
        }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty || !activeInHierarchy) Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (parent is null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (dirty || !activeInHierarchy) Refresh();
            if (rotationStale)
            {
                worldRotation = parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
                rotationStale = false;
            }
            return worldRotation;
        }
        set
        {
            if (parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value, MathX.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(MathX.Right, Rotation);
        set => Rotation = MathX.FromToRotation(MathX.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(MathX.Up, Rotation);
        set => Rotation = MathX.FromToRotation(MathX.Up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, MathX.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, MathX.Up);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept;
    /// otherwise the local pose is kept under the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = Position; wr = Rotation; ws = LossyScale;
        }
        var go = SceneObject;
        var wasRoot = parent is null;
        parent?.RemoveChild(this);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.AddChild(this);
            if (wasRoot) go.Scene?.RemoveRoot(go);
            if (!ReferenceEquals(go.Scene, newParent.SceneObject.Scene))
                go.MoveToScene(newParent.SceneObject.Scene);
        }
        else
        {
            go.Scene?.AddRoot(go);
        }
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = wp; localRotation = wr; localScale = ws;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        go.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int SiblingIndex
    {
        get => parent is null ? (SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0) : parent.children.IndexOf(this);
        set
        {
            if (parent is null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a direct child by name, or a descendant by a slash path ("InFoBord/Life/BloodInFo").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.SceneObject.Alive() && segment.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
            start = end + 1;
            if (end == path.Length) break;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>The ancestor <paramref name="n"/> levels up (1 is the parent).</summary>
    public Transform? Ancestor(int n)
    {
        var t = this;
        for (var i = 0; i < n && t is not null; i++) t = t.parent;
        return t;
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    /// <summary>
    /// Marks this transform and what lies below it as moved. Stops at subtrees marked already, and
    /// at inactive objects, whose subtrees are marked when they become active or are read.
    /// </summary>
    internal void MarkDirty()
    {
        if (marked) return;
        dirty = true;
        hasChanged = true;
        if (!activeSelf)
        {
            owesSubtree = true;
            return;
        }
        MarkBelow();
    }

    private void MarkBelow()
    {
        dirty = true;
        hasChanged = true;
        owesSubtree = false;
        if (inactiveChildCount > 0) owesInactiveChildren = true;
        for (var c = firstActive; c is not null; c = c.nextActive) c.MarkDirty();
        marked = true;
    }

    /// <summary>Hands the mark the inactive children missed to each of them.</summary>
    private void SettleInactiveChildren()
    {
        if (!owesInactiveChildren) return;
        owesInactiveChildren = false;
        foreach (var c in children)
        {
            if (c.activeSelf || c.marked) continue;
            c.dirty = true;
            c.hasChanged = true;
            c.owesSubtree = true;
        }
    }

    /// <summary>Brings the cached pose up to date; off the active hierarchy, first pays the marks owed above.</summary>
    private void Refresh()
    {
        if (!activeInHierarchy) PayOwedAbove();
        if (dirty) Recompute();
    }

    private void PayOwedAbove()
    {
        if (parent is not null)
        {
            parent.PayOwedAbove();
            parent.SettleInactiveChildren();
        }
        if (owesSubtree) MarkBelow();
    }

    /// <summary>Follows the object's own active flag; what lies below catches up with the moves it missed.</summary>
    internal void SetActiveSelf(bool value)
    {
        if (activeSelf == value) return;
        parent?.SettleInactiveChildren();
        activeSelf = value;
        if (parent is not null)
        {
            if (value)
            {
                parent.inactiveChildCount--;
                parent.AddActive(this);
            }
            else
            {
                parent.RemoveActive(this);
                parent.inactiveChildCount++;
            }
        }
        if (value && owesSubtree) MarkBelow();
    }

    internal void AddChild(Transform c)
    {
        children.Add(c);
        if (c.activeSelf) AddActive(c);
        else inactiveChildCount++;
    }

    internal void RemoveChild(Transform c)
    {
        if (!children.Remove(c)) return;
        if (c.inActiveList) RemoveActive(c);
        else inactiveChildCount--;
    }

    private void AddActive(Transform c)
    {
        c.prevActive = null;
        c.nextActive = firstActive;
        if (firstActive is not null) firstActive.prevActive = c;
        firstActive = c;
        c.inActiveList = true;
    }

    private void RemoveActive(Transform c)
    {
        if (!c.inActiveList) return;
        if (c.prevActive is not null) c.prevActive.nextActive = c.nextActive;
        else firstActive = c.nextActive;
        if (c.nextActive is not null) c.nextActive.prevActive = c.prevActive;
        c.prevActive = c.nextActive = null;
        c.inActiveList = false;
    }

    private void Recompute()
    {
        // Scale, then rotation, then translation, built in place.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
        local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
        local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
        local.M41 = localPosition.X; local.M42 = localPosition.Y; local.M43 = localPosition.Z;
        localToWorld = parent is null ? local : local * parent.LocalToWorld;
        rotationStale = true;
        dirty = false;
        marked = false;
    }

    internal void CopyPoseFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        MarkDirty();
    }

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        // Poses are copied by the copier itself; hierarchy is rebuilt there too.
    }
}
