/*
 * Checks where rect transforms and layout components put things on a screen of known size. Screen
 * sets up the host, the size override and a canvas; a test then adds elements, steps the host so
 * that layout runs, and reads sizes or world corners. World coordinates start at the bottom left
 * with Y going up, and corners are ordered bottom left, top left, top right, bottom right. The
 * tests go from single anchored rects through screen scaling to vertical and grid layouts.
 */
using System.Numerics;
using Overtake.Engine.UI;

namespace Overtake.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The size override is set before the
    /// step, so the canvas already has its size when children are added.
    /// </summary>
    static (HeadlessHost host, Canvas canvas) Screen(float w = 1000f, float h = 500f)
    {
        var host = HeadlessHost.ForTests();
        host.GetSystem<UiSystem>().ScreenSizeOverride = new Vector2(w, h);
        var rt = RectTransform.Create("Canvas");
        var c = rt.SceneObject.AddComponent<Canvas>();
        host.Step();
        return (host, c);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta → world rect (x, y, w, h) in a 1000 × 500 screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 890f, 430f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 960f, 480f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 420f, 1000f, 80f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 5f, 0f, 0f, 0f, 255f, 0f, 500f, 250f)]
    public void Anchors_pivot_and_offsets_place_the_rect(float aminX, float aminY, float amaxX, float amaxY, float px, float py, float ax, float ay, float sx, float sy,
        float x, float y, float w, float h)
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var rt = RectTransform.Create("E", canvas.Transform);
        rt.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sx, sy);
        rt.AnchoredPosition = new Vector2(ax, ay);
        // A rect's size is the anchor span plus sizeDelta, and its pivot sits at the anchor point
        // plus the offset. With anchors and pivot at (1, 1) and offset (-10, -20), the top right
        // corner is at (990, 480), so a 100 × 50 rect starts at (890, 430). Stretched anchors with
        // sizeDelta -40 give 1000 - 40 = 960.
        host.Step();
        var corners = rt.GetWorldCorners();
        Assert.Equal(x, corners[0].X, 3);
        Assert.Equal(y, corners[0].Y, 3);
        Assert.Equal(w, corners[2].X - corners[0].X, 3);
        Assert.Equal(h, corners[2].Y - corners[0].Y, 3);
    }

    [Fact]
    public void Anchored_position_survives_a_parent_resize_and_follows_local_moves()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var rt = RectTransform.Create("E", canvas.Transform);
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.AnchoredPosition = new Vector2(-50f, -50f);
        // The offset from the top right anchor is what is kept, so the element moves with the
        // corner: 800 - 50 = 750.
        host.GetSystem<UiSystem>().ScreenSizeOverride = new Vector2(800f, 400f);
        host.Step();
        Assert.Equal(new Vector2(-50f, -50f), rt.AnchoredPosition);
        Assert.Equal(750f, rt.Position.X, 3);
        // Writing the local position must feed back into the anchored one, or the next layout
        // would undo the move.
        rt.LocalPosition += new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector2(-40f, -50f), rt.AnchoredPosition);
    }

    [Theory]
    [InlineData(1920f, 1080f, 0.5f, 1f)]        // 16:9 at the reference
    [InlineData(1280f, 720f, 0f, 0.6667f)]
    [InlineData(1024f, 768f, 0f, 0.5333f)]      // 4:3 by width
    [InlineData(1024f, 768f, 1f, 0.7111f)]      // 4:3 by height
    [InlineData(1024f, 768f, 0.5f, 0.6159f)]    // the geometric blend
    [InlineData(2560f, 1080f, 1f, 1f)]          // 21:9 by height
    [InlineData(2560f, 1080f, 0f, 1.3333f)]
    public void Screen_scaler_blends_width_and_height(float w, float h, float match, float expected)
    {
        var (host, canvas) = Screen(w, h);
        using var _ = host;
        var scaler = canvas.SceneObject.AddComponent<ScreenScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = match;
        host.Step();
        // The blend multiplies powers of the two ratios. For 1024 × 768 they are 0.5333 and
        // 0.7111; at match 0.5 the result is the root of their product, 0.6159, where a plain
        // average would give 0.6222.
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The canvas measures itself in scaled units, so matching by width gives a width of 1920
        // whatever the screen.
        Assert.Equal(w / canvas.ScaleFactor, canvas.Size.X, 2);
    }

    [Fact]
    public void Vertical_layout_stacks_children_and_fitter_grows_the_content()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var list = RectTransform.Create("List", canvas.Transform);
        list.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        // Anchored and pivoted at the top left, the list keeps its top edge at 500 and grows
        // downwards.
        list.Pivot = new Vector2(0f, 1f);
        list.SizeDelta = new Vector2(200f, 10f);
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 10f;
        layout.Padding = new Padding(5f, 5f, 20f, 0f);
        // Together with ExpandWidth this overrides the rows' own width of 50: 200 less 5 of
        // padding on both sides is 190.
        layout.ControlChildWidth = true;
        layout.ExpandWidth = true;
        list.SceneObject.AddComponent<SizeFitter>().Vertical = FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = RectTransform.Create("Row" + i, list);
            rows[i].SizeDelta = new Vector2(50f, 40f);
        }
        rows[1].SceneObject.SetActive(false);
        host.Step(2);
        // Top padding, two active rows and one gap make 110, replacing the initial height of 10.
        // The inactive row adds neither its height nor a second gap.
        Assert.Equal(20f + 40f + 10f + 40f, list.Height, 3);
        Assert.Equal(190f, rows[0].Width, 3);
        var c0 = rows[0].GetWorldCorners();
        var c2 = rows[2].GetWorldCorners();
        Assert.Equal(500f - 20f, c0[1].Y, 3);          // top of the first row below the padding
        Assert.Equal(5f, c0[1].X, 3);
        Assert.Equal(500f - 20f - 40f - 10f, c2[1].Y, 3); // the inactive row takes no room
    }

    [Fact]
    public void Grid_layout_fills_rows_left_to_right()
    {
        var (host, canvas) = Screen();
        using var _ = host;
        var grid = RectTransform.Create("Grid", canvas.Transform);
        // Two cells and a gap take 210 of the 230 width; a third would need 320, so it wraps to
        // the next row.
        grid.SizeDelta = new Vector2(230f, 300f);
        var g = grid.SceneObject.AddComponent<GridLayout>();
        g.CellSize = new Vector2(100f, 50f);
        g.Spacing = new Vector2(10f, 10f);
        var cells = Enumerable.Range(0, 3).Select(i => RectTransform.Create("C" + i, grid)).ToArray();
        host.Step();
        var gTopLeft = grid.GetWorldCorners()[1];
        var c2 = cells[2].GetWorldCorners()[1];
        var c1 = cells[1].GetWorldCorners()[1];
        // One column step is 100 + 10 and one row step is 50 + 10, measured from the grid's top
        // left corner.
        Assert.Equal(gTopLeft.X + 110f, c1.X, 3);
        Assert.Equal(gTopLeft.Y, c1.Y, 3);
        Assert.Equal(gTopLeft.X, c2.X, 3);
        Assert.Equal(gTopLeft.Y - 60f, c2.Y, 3);
    }
}
