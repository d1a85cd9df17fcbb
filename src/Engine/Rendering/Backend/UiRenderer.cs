/*
 * Walks the UI system's items in list order and turns each one into quads in rlgl's batch; with
 * the depth test off, later items cover earlier ones. Draw sends text through DrawText and Pass,
 * and other graphics through DrawMesh, with the caret straight after the text of the focused
 * field. Positions go through the item's world matrix and are then flipped, because UI y grows
 * upwards and the y given to rlgl grows downwards. The helpers rely on screenHeight and white,
 * which Draw sets first, so they must run only from within it.
 */
using System.Numerics;
using Raylib_cs;
using Overtake.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>Draws the UI's draw list over the 3D view: textured triangles through rlgl, glyphs from the font atlases, masks as scissor rectangles.</summary>
internal static class UiRenderer
{
    /// <summary>
    /// One white pixel for meshes without a texture and for the caret: multiplying by it leaves the
    /// vertex colour unchanged. It is made on the first Draw that has items and then kept.
    /// </summary>
    static Texture? white;
    static int screenHeight;

    public static void Draw(UiSystem ui)
    {
        if (!Raylib.IsWindowReady() || ui.items.Count == 0) return;
        screenHeight = Raylib.GetScreenHeight();
        white ??= MakeWhite();
        // Flushes what is already queued, since batched vertices are drawn with the state in force
        // at the flush, not at the time they were added.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Flipping y reverses the winding and a mirroring world matrix reverses it again, so both
        // sides have to be drawn.
        Rlgl.DisableBackfaceCulling();
        // The clip index now in force, with negative meaning no scissor. It is changed only when
        // an item needs another, because each scissor change breaks the batch.
        int clip = -1;
        var items = ui.items;
        var focused = ui.FocusedField;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!it.Draw || it.Alpha <= 0f) continue;
            if (it.Clip != clip)
            {
                SetClip(it.Clip < 0 ? null : ui.clips[it.Clip]);
                clip = it.Clip;
            }
            if (it.Graphic is Text text)
            {
                DrawText(text, it.World, it.Alpha);
                if (focused is not null && focused.TextComponent == text) DrawCaret(focused, it.World, it.Alpha);
            }
            else DrawMesh(it.Graphic, it.World, it.Alpha);
        }
        // The last quads must go out while their scissor and culling state still hold.
        Rlgl.DrawRenderBatchActive();
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    static Texture MakeWhite()
    {
        var t = new Texture(1, 1, "ui white");
        t.SetPixel(0, 0, Overtake.Engine.Color.White);
        t.Apply();
        return t;
    }

    static void SetClip(Rect? r)
    {
        if (r is not { } c)
        {
            Raylib.EndScissorMode();
            return;
        }
        // The scissor is measured from the top left, so the rectangle's top edge YMax gives y.
        // Edges round outwards to keep partly covered pixels: on a 720 px high screen, Y 100.5 to
        // YMax 200.5 gives y = 519 and h = 620 - 519 = 101. An inside-out rectangle becomes empty.
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(screenHeight - c.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(screenHeight - c.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    static RColor ToBytes(Overtake.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    static void DrawMesh(Graphic g, Matrix4x4 world, float alpha)
    {
        var mesh = g.GetMesh();
        var indices = mesh.Indices;
        if (indices.Count == 0) return;
        var verts = mesh.Vertices;
        var tex = g.MainTexture;
        var gpu = GpuTextures.Get(tex ?? white!);
        // Render textures hold their bottom row first, so v is reversed for them.
        bool flipV = tex is RenderTexture;
        var tint = g.Color * g.StateTint;
        tint.A *= alpha;
        if (tint.A <= 0f) return;
        // Triangles go out as quads with the last corner doubled: rlgl keeps the bound texture for quads.
        Rlgl.CheckRenderBatchLimit(indices.Count / 3 * 4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        // An incomplete last triangle is left out. Six indices make two triangles and so eight
        // vertices, the number reserved above.
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            Vertex(verts[indices[i]], world, tint, flipV);
            Vertex(verts[indices[i + 1]], world, tint, flipV);
            Vertex(verts[indices[i + 2]], world, tint, flipV);
            Vertex(verts[indices[i + 2]], world, tint, flipV);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(UiVertex v, Matrix4x4 world, Overtake.Engine.Color tint, bool flipV)
    {
        var c = ToBytes(v.Color * tint);
        // rlgl stores the current colour and texture coordinate with each vertex, so both must be
        // set before Vertex2f.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
        var p = Vector2.Transform(v.Position, world);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    /// <summary>
    /// Draws from back to front: shadow, then eight outline copies, then the face, so text with
    /// both effects costs ten passes over its glyphs.
    /// </summary>
    static void DrawText(Text t, Matrix4x4 world, float alpha)
    {
        var glyphs = t.Glyphs;
        if (glyphs.Count == 0) return;
        // Length of the world matrix's x axis, used only to pick the atlas: size 20 at scale 1.5
        // asks for 30 px and gets the 32 px bucket.
        float scale = new Vector2(world.M11, world.M12).Length();
        var baseColor = t.Color * t.StateTint;
        var font = t.Font;
        if (t.ShadowOffset != Vector2.Zero) Pass(t, glyphs, font, world, scale, t.ShadowColor, alpha * baseColor.A, t.ShadowOffset, true);
        if (t.OutlineWidth > 0f)
        {
            float w = t.OutlineWidth;
            // Copies at 45 degree steps around a circle; width 2 puts the second at about (1.41,
            // 1.41).
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Pass(t, glyphs, font, world, scale, t.OutlineColor, alpha * baseColor.A, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, true);
            }
        }
        // baseColor already carries its own alpha, so only the item's alpha is passed; the passes
        // above multiply both in.
        Pass(t, glyphs, font, world, scale, baseColor, alpha, Vector2.Zero, false);
    }

    static unsafe void Pass(Text t, IReadOnlyList<TextGlyph> glyphs, Overtake.Engine.UI.Font font, Matrix4x4 world, float scale, Overtake.Engine.Color color, float alpha, Vector2 offset, bool fixedColor)
    {
        UiFonts.Atlas? atlas = null;
        bool atlasBold = false, open = false;
        float atlasFor = -1f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ' || g.Codepoint == '\t') continue;
            // Looks up an atlas only when weight or size changes. The new size may fall in the
            // same bucket, and then the open quads simply go on.
            if (atlas is null || atlasBold != g.Bold || atlasFor != g.Size)
            {
                var next = UiFonts.Get(g.Bold ? font.Bold : font.Regular, g.Size * scale);
                if (next != atlas)
                {
                    if (open) Rlgl.End();
                    atlas = next;
                    // One batch per atlas: the glyphs of a text share its texture.
                    Rlgl.CheckRenderBatchLimit(4 * (glyphs.Count - i));
                    Rlgl.SetTexture(atlas.Font.Texture.Id);
                    Rlgl.Begin((int)DrawMode.Quads);
                    open = true;
                }
                atlasBold = g.Bold;
                atlasFor = g.Size;
            }
            if (!atlas.Index.TryGetValue(g.Codepoint, out int gi)) gi = atlas.Fallback;
            var rec = atlas.Font.Recs[gi];
            var info = atlas.Font.Glyphs[gi];
            float pad = atlas.Font.GlyphPadding;
            // Atlas pixels to text units: size 24 from a 32 px atlas gives 0.75.
            float k = g.Size / atlas.Size;
            float lineTop = g.Position.Y + atlas.Ascent * k;
            // The quad and its texture coordinates grow by the same padding, so the soft glyph
            // edges are kept without changing the glyph's size.
            float x0 = g.Position.X + offset.X + (info.OffsetX - pad) * k;
            float yTop = lineTop + offset.Y - (info.OffsetY - pad) * k;
            float x1 = x0 + (rec.Width + 2 * pad) * k;
            float yBottom = yTop - (rec.Height + 2 * pad) * k;
            float tw = atlas.Font.Texture.Width, th = atlas.Font.Texture.Height;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            // A glyph's own colour replaces the face colour but still fades with its alpha. Shadow
            // and outline keep their colour and take only the glyph's alpha, below.
            var c = fixedColor || !g.HasColor ? color : g.Color * new Overtake.Engine.Color(1f, 1f, 1f, color.A);
            c.A *= alpha;
            if (fixedColor && g.HasColor) c.A *= g.Color.A;
            var cb = ToBytes(c);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Corner(x0, yTop, u0, v0, world);
            Corner(x0, yBottom, u0, v1, world);
            Corner(x1, yBottom, u1, v1, world);
            Corner(x1, yTop, u1, v0, world);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(float x, float y, float u, float v, Matrix4x4 world)
    {
        var p = Vector2.Transform(new Vector2(x, y), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    static void DrawCaret(InputField field, Matrix4x4 world, float alpha)
    {
        if (!field.CaretLocal(out var bottom, out float height)) return;
        var c = field.CaretColor;
        c.A *= alpha;
        var cb = ToBytes(c);
        var gpu = GpuTextures.Get(white!);
        // 6% of the line height but at least 1.5 units: height 20 gives 1.5, height 40 gives 2.4.
        float w = MathF.Max(1.5f, height * 0.06f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Corner(bottom.X, bottom.Y + height, 0f, 0f, world);
        Corner(bottom.X, bottom.Y, 0f, 1f, world);
        Corner(bottom.X + w, bottom.Y, 1f, 1f, world);
        Corner(bottom.X + w, bottom.Y + height, 1f, 0f, world);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
