namespace Overtake.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, one material per sub-mesh (the last material covers any
/// sub-meshes beyond the list). <see cref="SharedMesh"/> and <see cref="SharedMaterials"/> may be shared
/// between many renderers; <see cref="Mesh"/> and <see cref="Material"/> give this renderer its own copy
/// on first use, so writing to them never changes a template.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    static readonly Material[] NoMaterials = Array.Empty<Material>();

    Mesh? shared;
    Mesh? own;
    Material[] materials = NoMaterials;
    bool ownMaterials;
    internal int slot = -1;

    /// <summary>The mesh as given; several renderers may draw the same one.</summary>
    public Mesh? SharedMesh
    {
        get => own ?? shared;
        set { shared = value; own = null; }
    }

    /// <summary>This renderer's own copy of the mesh, made on first access; write to it freely.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (own is null && shared is not null) own = shared.Clone();
            return own;
        }
        set { own = value; shared = value; }
    }

    /// <summary>
    /// A simpler mesh with the same sub-mesh slots, drawn instead beyond <see cref="LodDistance"/> from the
    /// camera (scaled by the quality level's cull distance scale). Null draws the full mesh everywhere.
    /// </summary>
    public Mesh? LodMesh { get; set; }

    public float LodDistance { get; set; } = 40f;

    /// <summary>Whether <see cref="Mesh"/> has already made a private copy.</summary>
    public bool HasOwnMesh => own is not null;

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null) { materials = NoMaterials; ownMaterials = false; return; }
            if (materials.Length == 0 || ownMaterials) materials = new Material[1];
            materials[0] = value;
            ownMaterials = false;
        }
    }

    /// <summary>A copy of the material list (one per sub-mesh).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set { materials = (Material[])value.Clone(); ownMaterials = false; }
    }

    /// <summary>This renderer's own copy of its first material, made on first access.</summary>
    public Material Material
    {
        get
        {
            MakeMaterialsOwn();
            if (materials.Length == 0) materials = new[] { new Material() };
            return materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials; assign to replace them.</summary>
    public Material[] Materials
    {
        get
        {
            MakeMaterialsOwn();
            return (Material[])materials.Clone();
        }
        set => SharedMaterials = value;
    }

    void MakeMaterialsOwn()
    {
        if (ownMaterials) return;
        var copy = new Material[materials.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = materials[i].Clone();
        materials = copy;
        ownMaterials = true;
    }

    /// <summary>The material drawn on sub-mesh <paramref name="subMesh"/>, or null when there is none.</summary>
    public Material? MaterialFor(int subMesh) =>
        materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    public int MaterialCount => materials.Length;

    /// <summary>Casts a shadow where the quality level draws shadows (blob shadows read it).</summary>
    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>A fake shadow (a dark quad under a car): drawn only where the quality level draws shadows.</summary>
    public bool IsShadowOnly { get; set; }

    /// <summary>The drawn mesh's bounds in world space (a box around the transformed local bounds).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = SharedMesh;
            if (m is null) return new Bounds(Transform.Position, default);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Each time the renderer becomes enabled on an active object: it joins the drawn set.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add(this);

    /// <summary>Each time the renderer is disabled, deactivated or destroyed: it leaves the drawn set.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
