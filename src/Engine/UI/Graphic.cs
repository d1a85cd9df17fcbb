using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.UI;

/// <summary>One corner of the UI's triangles: position in the element's local units (y up), texture coordinate (v down), colour.</summary>
public record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>The triangles of one graphic, rebuilt only when the graphic or its rectangle changes.</summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> Vertices = new(4);
    public readonly List<int> Indices = new(6);

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        int i = Vertices.Count;
        // uvMin is the texture's top-left corner (v down), which sits at the quad's top left.
        Vertices.Add(new UiVertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMax.Y), color));
        Vertices.Add(new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMin.Y), color));
        Vertices.Add(new UiVertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMin.Y), color));
        Vertices.Add(new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMax.Y), color));
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
        Indices.Add(i); Indices.Add(i + 2); Indices.Add(i + 3);
    }
}

/// <summary>
/// Something the UI draws on an element: a picture (<see cref="Image"/>, <see cref="TextureImage"/>) or a
/// <see cref="Text"/>. Its <see cref="Color"/> tints it; <see cref="RaycastTarget"/> makes it catch the pointer.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    Color color = Color.White;
    Rect lastRect;
    internal bool dirty = true;
    internal readonly UiMesh mesh = new();

    public Color Color { get => color; set => color = value; }

    /// <summary>The tint a control puts on its target graphic for its state (normal, hovered, pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Found by pointer ray casts (so it takes clicks and blocks what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples (null: plain colour).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public void SetDirty() => dirty = true;

    /// <summary>Sizes the element to the graphic's natural size (a sprite's pixels, a text's preferred size).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>The canvas this graphic draws on (the nearest one up the tree).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = owner?.Transform; t is not null; t = t.Parent)
                if (t is RectTransform { canvas: { } c }) return c;
            return null;
        }
    }

    /// <summary>Size the layout would like for this graphic (its rectangle's size unless a subclass knows better).</summary>
    public virtual Vector2 PreferredSize => RectTransform?.Size ?? Vector2.Zero;

    private protected override void Register(RectTransform rt)
    {
        if (rt.graphic is not null && rt.graphic != this) Log.Warning($"[UI] '{Name}' already has a graphic; the second one is not drawn");
        else rt.graphic = this;
    }

    private protected override void Unregister(RectTransform rt) { if (rt.graphic == this) rt.graphic = null; }

    /// <summary>The mesh for the current rectangle, rebuilt when needed.</summary>
    public UiMesh GetMesh()
    {
        var r = RectTransform?.Rect ?? default;
        if (dirty || r != lastRect)
        {
            mesh.Clear();
            BuildMesh(mesh, r);
            lastRect = r;
            dirty = false;
        }
        return mesh;
    }

    /// <summary>Fills <paramref name="mesh"/> for <paramref name="rect"/> (local units, relative to the pivot).</summary>
    protected abstract void BuildMesh(UiMesh mesh, Rect rect);
}
