using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// Base of everything drawn with materials. Registered with the render system while enabled on a
/// live object; <see cref="IsVisible"/> says whether any enabled camera saw its bounds this frame.
/// </summary>
public abstract class Renderer : ToggleComponent, ILiveListed
{
    private Material?[] shared = [];
    private bool[] owned = [];
    private int listSlot = -1, lineSlot = -1;
    // The render system holding it, told when the mesh changes.
    internal RenderSystem? system;

    // List 0: every renderer; list 1: line renderers.
    ref int ILiveListed.Slot(int list) => ref list == 0 ? ref listSlot : ref lineSlot;

    /// <summary>Seen by at least one enabled camera at the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Whether the backend draws a blob shadow under it.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set => SetSlot(0, value, false);
    }

    /// <summary>All materials, one per submesh. The array is a copy; set it to change them.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value is null ? [] : (Material?[])value.Clone();
            owned = new bool[shared.Length];
        }
    }

    public int MaterialCount => shared.Length;

    /// <summary>The first material as this renderer's own copy, made on first access so edits touch only it.</summary>
    public Material? Material
    {
        get => OwnMaterial(0);
        set => SetSlot(0, value, true);
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < shared.Length; i++) OwnMaterial(i);
            return (Material?[])shared.Clone();
        }
        set
        {
            shared = value is null ? [] : (Material?[])value.Clone();
            owned = new bool[shared.Length];
            Array.Fill(owned, true);
        }
    }

    /// <summary>The material a backend draws submesh <paramref name="i"/> with (the last one repeats).</summary>
    public Material? GetDrawMaterial(int i) => shared.Length == 0 ? null : shared[Math.Min(i, shared.Length - 1)];

    /// <summary>World-space box around what it draws.</summary>
    public virtual Bounds Bounds => new(Transform.Position, Vector3.Zero);

    /// <summary>The mesh a backend draws, if any.</summary>
    public virtual Mesh? DrawMesh => null;

    /// <summary>Whether <see cref="Bounds"/> is the mesh's box carried by the transform, which culling then works out itself.</summary>
    internal virtual bool BoundsFromMesh => false;

    /// <summary>Index in the render system's list of every renderer; -1 while out of it.</summary>
    internal int RenderSlot => listSlot;

    private protected void MeshChanged() => system?.MeshChanged(this);

    private Material? OwnMaterial(int i)
    {
        if (i >= shared.Length) return null;
        var m = shared[i];
        if (m is null || owned[i]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        shared[i] = copy;
        owned[i] = true;
        return copy;
    }

    private void SetSlot(int i, Material? m, bool own)
    {
        if (shared.Length <= i)
        {
            Array.Resize(ref shared, i + 1);
            Array.Resize(ref owned, i + 1);
        }
        shared[i] = m;
        owned[i] = own;
    }

    protected internal override void OnLiveChanged(bool live) => Sync();

    protected override void OnEnabledChanged() => Sync();

    protected internal override void OnRemoved() => RenderSystem.Of(Runtime.Current).Unregister(this, false);

    private void Sync()
    {
        var rs = RenderSystem.Of(Runtime.Current);
        if (IsActiveAndEnabled) rs.Register(this);
        else rs.Unregister(this, SceneObject.IsLive);
    }

    protected internal override void CopyInto(Component clone, CopyContext ctx)
    {
        base.CopyInto(clone, ctx);
        var r = (Renderer)clone;
        // The copy shares the materials; it makes its own on first Material access.
        r.shared = (Material?[])shared.Clone();
        r.owned = new bool[shared.Length];
        r.IsVisible = false;
    }
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    [KeepOnCopy] private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MeshChanged();
        }
    }

    public override Mesh? DrawMesh => mesh;

    internal override bool BoundsFromMesh => true;

    public override Bounds Bounds => MeshBounds(Mesh, Transform);

    internal static Bounds MeshBounds(Mesh? mesh, Transform t) =>
        mesh is null ? new Bounds(t.Position, Vector3.Zero) : mesh.Bounds.Transformed(t.LocalToWorld);
}

/// <summary>A mesh renderer for the parts of a rig; the bones are the child transforms.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [KeepOnCopy] private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            MeshChanged();
        }
    }

    public override Mesh? DrawMesh => mesh;

    internal override bool BoundsFromMesh => true;

    public override Bounds Bounds => MeshRenderer.MeshBounds(Mesh, Transform);
}
