using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.UI;

/// <summary>
/// One line of text standing in the world (a licence plate number): a quad in the object's x-y plane, facing
/// -z, <see cref="Height"/> world units tall and as wide as the text, drawn by the renderer with the text as its
/// texture. The picture is made again only when the content, colour, font or size changes.
/// </summary>
public sealed class WorldText : Behaviour
{
    string content = "";
    Color color = Color.White;
    Font? font;
    bool bold, dirty = true;
    float height = 0.2f;
    Vector2 pivot = new(0.5f);
    MeshRenderer? renderer;
    Material? material;
    Mesh? mesh;

    public string Content { get => content; set { value ??= ""; if (value == content) return; content = value; dirty = true; } }

    public Color Color { get => color; set { color = value; if (material is not null) material.Color = value; } }

    public Font Font { get => font ?? Font.Default; set { font = value; dirty = true; } }

    public bool Bold { get => bold; set { bold = value; dirty = true; } }

    /// <summary>World units from the top to the bottom of a line.</summary>
    public float Height { get => height; set { height = MathF.Max(0.001f, value); dirty = true; } }

    /// <summary>Which point of the text sits at the object's position (0.5, 0.5: the middle).</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; dirty = true; } }

    /// <summary>Pixel size the text is rasterised at.</summary>
    public int PixelSize { get; set; } = 64;

    /// <summary>The text's width in world units.</summary>
    public float Width { get; private set; }

    /// <summary>The picture of the text (white; the material's colour tints it).</summary>
    public Texture? Picture { get; private set; }

    protected override void Awake() => Rebuild();

    protected override void LateUpdate()
    {
        if (dirty) Rebuild();
    }

    /// <summary>Remakes the picture and the quad now.</summary>
    public void Rebuild()
    {
        dirty = false;
        var f = Font;
        var face = bold ? f.Bold : f.Regular;
        int size = Math.Clamp(PixelSize, 8, 256);
        const int pad = 2;
        float textW = f.Measure(content, size, bold);
        float lineH = f.LineHeight(size);
        int tw = Math.Max(1, (int)MathF.Ceiling(textW) + pad * 2), th = Math.Max(1, (int)MathF.Ceiling(lineH) + pad * 2);
        var tex = new Texture(tw, th, "text " + content) { Smooth = true };
        bool headless = GameHost.Current?.IsHeadless ?? true;
        if (!headless) Rendering.Backend.UiTextRaster.Draw(face, content, size, tex, pad, f.Ascent(size));
        tex.Apply();
        Picture = tex;
        float unit = height / th;
        Width = tw * unit;
        BuildQuad(tw * unit, th * unit);
        renderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        material ??= new Material(ShaderKind.TransparentUnlit, color, "world text") { DoubleSided = true };
        material.Texture = tex;
        material.Color = color;
        renderer.SharedMaterial = material;
        renderer.SharedMesh = mesh;
    }

    void BuildQuad(float w, float h)
    {
        mesh ??= new Mesh("world text");
        float x0 = -w * pivot.X, y0 = -h * pivot.Y, x1 = x0 + w, y1 = y0 + h;
        mesh.Vertices = new[] { new Vector3(x0, y0, 0f), new Vector3(x0, y1, 0f), new Vector3(x1, y1, 0f), new Vector3(x1, y0, 0f) };
        mesh.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        mesh.Uvs = new[] { new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f) };
        // Clockwise seen from the front (from -z).
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        mesh.RecalculateBounds();
    }
}
