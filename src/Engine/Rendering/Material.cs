using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// How a surface looks: a built-in shader, a colour, an optional texture, emission and named values.
/// Materials are shared by reference; <see cref="MeshRenderer.Material"/> hands out a per-renderer copy
/// on first use so one car's paint change leaves the others alone.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    static int nextId;

    /// <summary>A number unique to this material in the process (draw batching groups by it).</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    public Material(ShaderKind shader = ShaderKind.Lit, Color? color = null, string name = "")
    {
        Shader = shader;
        Color = color ?? Color.White;
        Name = name;
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Multiplies the texture and the vertex colours; its alpha is the opacity of transparent shaders.</summary>
    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Texture coordinates are multiplied by this, then offset (tiling road markings).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off by itself (lamps, tail-lights, neon); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 is matte; towards 1 the sun leaves a small bright highlight (car paint, glass).</summary>
    public float Smoothness { get; set; }

    /// <summary>Draws both faces of each triangle (leaves, flags, glass panes).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>False keeps this material straight when the curved world is on (screen-fixed props).</summary>
    public bool Curved { get; set; } = true;

    /// <summary>Receives fog (off for things that must stay readable far away, such as the sky).</summary>
    public bool Fogged { get; set; } = true;

    /// <summary>Later queues draw later inside their pass; ties fall back to distance.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Bumped on every change the backend must notice (none yet needs it, kept for custom uses).</summary>
    public int Revision { get; private set; }

    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.TransparentUnlit or ShaderKind.Additive;

    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0f, 0f, 0f));

    public float GetFloat(string name, float fallback = 0f) => vectors.TryGetValue(name, out var v) ? v.X : fallback;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name, int fallback = 0) => vectors.TryGetValue(name, out var v) ? (int)v.X : fallback;

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Revision++;
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color c) => SetVector(name, new Vector4(c.R, c.G, c.B, c.A));

    public Color GetColor(string name, Color fallback)
    {
        if (!vectors.TryGetValue(name, out var v)) return fallback;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public bool HasValue(string name) => vectors.ContainsKey(name);

    public void SetTexture(string name, Texture? texture)
    {
        if (texture is null) textures.Remove(name);
        else textures[name] = texture;
        Revision++;
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>A copy with the same shader, colours, texture references and values.</summary>
    public Material Clone()
    {
        var m = new Material(Shader, Color, Name)
        {
            Texture = Texture,
            TextureScale = TextureScale,
            TextureOffset = TextureOffset,
            Emission = Emission,
            Smoothness = Smoothness,
            DoubleSided = DoubleSided,
            Curved = Curved,
            Fogged = Fogged,
            RenderQueue = RenderQueue,
        };
        foreach (var kv in vectors) m.vectors[kv.Key] = kv.Value;
        foreach (var kv in textures) m.textures[kv.Key] = kv.Value;
        return m;
    }

    // ---- sky --------------------------------------------------------------------------

    public const string SkyTop = "_SkyTop";
    public const string SkyHorizon = "_SkyHorizon";
    public const string SkyBottom = "_SkyBottom";
    public const string SunColor = "_SunColor";
    public const string SunSize = "_SunSize";

    /// <summary>
    /// A sky: <paramref name="top"/> overhead fading to <paramref name="horizon"/> at eye level and to
    /// <paramref name="bottom"/> below it, with a sun disc towards the scene's sun light.
    /// </summary>
    public static Material CreateSky(Color top, Color horizon, Color bottom, Color? sun = null, float sunSize = 0.04f, string name = "Sky")
    {
        var m = new Material(ShaderKind.Sky, top, name) { Fogged = false, Curved = false };
        m.SetColor(SkyTop, top);
        m.SetColor(SkyHorizon, horizon);
        m.SetColor(SkyBottom, bottom);
        m.SetColor(SunColor, sun ?? Color.Clear);
        m.SetFloat(SunSize, sunSize);
        return m;
    }
}
