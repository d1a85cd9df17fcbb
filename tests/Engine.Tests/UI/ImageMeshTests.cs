/*
 * Checks the geometry that UI images generate, mostly by measuring the mesh instead of comparing
 * it vertex by vertex. Make builds an image of a given size, the test sets its mode, and GetMesh
 * supplies vertices in local space, centred on the rect. Area then sums the triangles, or the
 * distinct X and U values are listed. The last test leaves meshes aside and sends a drawn picture
 * through PNG and back.
 */
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Engine.Tests.UI;

public class ImageMeshTests
{
    /// <summary>
    /// Sums half the cross product of two edges for each index triple. The absolute value makes
    /// winding irrelevant, and overlapping triangles count twice, so a mesh that covers itself
    /// gives too large a result.
    /// </summary>
    static float Area(UiMesh m)
    {
        float a = 0f;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var p0 = m.Vertices[m.Indices[i]].Position;
            var p1 = m.Vertices[m.Indices[i + 1]].Position;
            var p2 = m.Vertices[m.Indices[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return a;
    }

    static Image Make(Vector2 size, Sprite? sprite = null)
    {
        var rt = RectTransform.Create("I");
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.375f)]
    [InlineData(FillMethod.Radial360, 0, 0.875f)]
    [InlineData(FillMethod.Radial360, 1, 1f)]
    public void Filled_images_cover_their_fill_share_of_the_rect(FillMethod method, int origin, float amount)
    {
        using var host = HeadlessHost.ForTests();
        var img = Make(new Vector2(200f, 100f));
        img.Mode = ImageMode.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // The sweep is by angle: on a square, each eighth of a turn covers an eighth of the area.
        if (method == FillMethod.Radial360) img.RectTransform!.SizeDelta = new Vector2(100f, 100f);
        // Read after the possible resize, so the expected area uses the final rect: 0.375 of 100 ×
        // 100 is 3750.
        var r = img.RectTransform!.Rect;
        Assert.Equal(amount * r.Width * r.Height, Area(img.GetMesh()), method == FillMethod.Radial360 ? 0 : 2);
    }

    [Fact]
    public void Horizontal_fill_from_the_right_keeps_the_right_edge()
    {
        using var host = HeadlessHost.ForTests();
        var img = Make(new Vector2(200f, 100f));
        img.Mode = ImageMode.Filled;
        img.FillOrigin = 1;
        // The rect spans -100 to 100; a quarter of 200 is 50, which leaves 50 to 100 when filling
        // from the right.
        img.FillAmount = 0.25f;
        var xs = img.GetMesh().Vertices.Select(v => v.Position.X).ToArray();
        Assert.Equal(100f, xs.Max(), 3);
        Assert.Equal(50f, xs.Min(), 3);
    }

    [Fact]
    public void Sliced_borders_keep_their_size_and_shrink_when_the_rect_is_smaller()
    {
        using var host = HeadlessHost.ForTests();
        // A border of 16 on a 64 pixel texture puts the inner cuts at U = 0.25 and 0.75.
        var sprite = new Sprite(new Texture(64, 64), border: new Vector4(16f));
        var img = Make(new Vector2(300f, 100f), sprite);
        img.Mode = ImageMode.Sliced;
        var mesh = img.GetMesh();
        // The nine cells do not share vertices, so there are four for each.
        Assert.Equal(9 * 4, mesh.Vertices.Count);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -150f, -134f, 134f, 150f }, xs);
        var us = mesh.Vertices.Select(v => v.Uv.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
        // Two borders need 32 but the width is 20, so they shrink to 10 each and meet at 0. The
        // middle column has no width, leaving three distinct X values, and the area of 20 × 100
        // shows that the borders do not overlap.
        img.RectTransform!.SizeDelta = new Vector2(20f, 100f);
        xs = img.GetMesh().Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -10f, 0f, 10f }, xs);
        Assert.Equal(2000f, Area(img.GetMesh()), 2);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        using var host = HeadlessHost.ForTests();
        var img = Make(new Vector2(200f, 200f), new Sprite(new Texture(100, 50)));
        img.PreserveAspect = true;
        // The sprite is 2:1, so inside a 200 square it keeps the full width and half the height.
        Assert.Equal(200f * 100f, Area(img.GetMesh()), 2);
        img.SetNativeSize();
        Assert.Equal(new Vector2(100f, 50f), img.RectTransform!.Size);
    }

    [Fact]
    public void Pictures_round_trip_through_png()
    {
        var star = Pictures.Star(32, Color.Red).Texture;
        var png = Pictures.EncodePng(star);
        var back = Pictures.DecodeImage(png, "star");
        Assert.NotNull(back);
        Assert.Equal(32, back!.Width);
        Assert.Equal(star.GetPixel(16, 16), back.GetPixel(16, 16));
        Assert.Equal(0f, back.GetPixel(0, 0).A);
        // Bytes that are no image yield null, not an exception, so callers have to check the
        // result.
        Assert.Null(Pictures.DecodeImage(new byte[] { 1, 2, 3 }, "junk"));
    }
}
