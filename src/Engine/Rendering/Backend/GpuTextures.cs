using Raylib_cs;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>
/// Keeps a GPU copy of each CPU <see cref="Texture"/>: uploaded on first use, updated in place when the
/// texture's <see cref="Texture.Revision"/> moves on, recreated when its size changes. The GPU copy is
/// kept in <see cref="Texture.BackendHandle"/>, so a texture that is no longer referenced needs no lookup.
/// Call only on the window's thread while the window is open.
/// </summary>
internal static class GpuTextures
{
    /// <summary>What the backend keeps per texture.</summary>
    internal sealed class Entry
    {
        public Texture2D Gpu;
        public int Revision;
        public int Width, Height;
        public bool Smooth, Repeat;
        public bool Live;
    }

    static readonly List<Entry> live = new();

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading or refreshing it as needed.</summary>
    public static Texture2D Get(Texture texture)
    {
        if (texture is RenderTexture target) return GetTarget(target).Texture;
        if (texture.BackendHandle is not Entry e)
        {
            e = new Entry();
            texture.BackendHandle = e;
        }
        if (!e.Live || e.Width != texture.Width || e.Height != texture.Height)
        {
            if (e.Live) Raylib.UnloadTexture(e.Gpu);
            else live.Add(e);
            e.Gpu = Upload(texture);
            e.Width = texture.Width;
            e.Height = texture.Height;
            e.Revision = texture.Revision;
            e.Live = true;
            e.Smooth = !texture.Smooth; // forces the sampler state below
            e.Repeat = !texture.Repeat;
        }
        else if (e.Revision != texture.Revision)
        {
            Raylib.UpdateTexture<byte>(e.Gpu, texture.Pixels);
            e.Revision = texture.Revision;
        }
        if (e.Smooth != texture.Smooth)
        {
            Raylib.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            e.Smooth = texture.Smooth;
        }
        if (e.Repeat != texture.Repeat)
        {
            Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = texture.Repeat;
        }
        return e.Gpu;
    }

    static unsafe Texture2D Upload(Texture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Raylib copies the pixels to the GPU; the image does not outlive this call.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>Frees the GPU copy of one texture (it is uploaded again if drawn later).</summary>
    public static void Release(Texture texture)
    {
        if (texture.BackendHandle is not Entry { Live: true } e) return;
        Raylib.UnloadTexture(e.Gpu);
        e.Live = false;
        live.Remove(e);
    }

    /// <summary>What the backend keeps per render texture.</summary>
    internal sealed class TargetEntry
    {
        public RenderTexture2D Gpu;
        public int Width, Height;
        public bool Live;
    }

    static readonly List<TargetEntry> targets = new();

    /// <summary>The GPU draw target of <paramref name="texture"/>, (re)created when its size changed.</summary>
    public static RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (texture.BackendHandle is not TargetEntry e)
        {
            e = new TargetEntry();
            texture.BackendHandle = e;
        }
        if (!e.Live || e.Width != texture.Width || e.Height != texture.Height)
        {
            if (e.Live) Raylib.UnloadRenderTexture(e.Gpu);
            else targets.Add(e);
            e.Gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(e.Gpu.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu.Texture, TextureWrap.Clamp);
            e.Width = texture.Width;
            e.Height = texture.Height;
            e.Live = true;
        }
        return e.Gpu;
    }

    /// <summary>Frees every GPU copy; call before the window closes.</summary>
    public static void ReleaseAll()
    {
        foreach (var t in targets)
        {
            if (t.Live) Raylib.UnloadRenderTexture(t.Gpu);
            t.Live = false;
        }
        targets.Clear();
        foreach (var e in live)
        {
            if (e.Live) Raylib.UnloadTexture(e.Gpu);
            e.Live = false;
        }
        live.Clear();
    }
}
