namespace Overtake.Engine.Rendering;

/// <summary>Small pictures the effects use when none is given, made once in code.</summary>
public static class DefaultTextures
{
    static Texture? softDot, blob;

    /// <summary>A white dot with a soft edge (particles).</summary>
    public static Texture SoftDot => softDot ??= Radial(32, 0.15f, 2f, "soft dot");

    /// <summary>A black blot fading to clear at the edge (fake shadows under cars).</summary>
    public static Texture ShadowBlob => blob ??= Radial(64, 0.35f, 1.5f, "shadow blob", black: true);

    static Texture Radial(int size, float core, float power, string name, bool black = false)
    {
        var t = new Texture(size, size, name) { Smooth = true };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d <= core ? 1f : MathF.Pow(Maths.Clamp01(1f - (d - core) / (1f - core)), power);
                t.SetPixel(x, y, black ? new Color(0f, 0f, 0f, a) : new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
