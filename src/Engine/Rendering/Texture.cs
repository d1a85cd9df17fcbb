namespace Overtake.Engine.Rendering;

/// <summary>
/// A picture: RGBA8 pixels on the CPU (row 0 at the top), uploaded by the window backend when
/// <see cref="Revision"/> changes. Render textures have no CPU pixels.
/// </summary>
public class Texture
{
    byte[] pixels;

    public Texture(int width, int height, string name = "")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        pixels = new byte[Width * Height * 4];
    }

    /// <summary>Wraps pixels the caller made (width × height × 4 bytes, RGBA, top row first).</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Bilinear filtering when true, nearest when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat instead of clamping outside 0..1.</summary>
    public bool Repeat { get; set; }

    /// <summary>Bumped by every change of the pixels; the backend re-uploads when it differs from what it has.</summary>
    public int Revision { get; private set; } = 1;

    /// <summary>The backend's handle for this texture; the engine core never reads it.</summary>
    public object? BackendHandle { get; set; }

    public Span<byte> Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void Apply() => Revision++;

    protected void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = this is RenderTexture ? Array.Empty<byte>() : new byte[Width * Height * 4];
        Revision++;
    }
}

/// <summary>A texture that a camera draws into; it lives on the GPU only.</summary>
public class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "") : base(1, 1, name)
    {
        Resize(width, height);
    }

    /// <summary>
    /// Above 0, the renderer keeps this texture at the screen's size times this factor (a reflection at
    /// half resolution: 0.5), recreating it when the window is resized. 0 keeps the size it was given.
    /// </summary>
    public float ScreenScale { get; set; }

    /// <summary>Changes the size; the backend recreates the GPU target on the next draw.</summary>
    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Resize(width, height);
    }
}
