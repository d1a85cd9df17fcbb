/*
 * Checks which UI elements a screen point finds, and in what order. UiFixture supplies a host, a
 * UI system and a canvas whose centre is at (500, 250), and Box places a graphic relative to its
 * parent. After a change to the hierarchy or its components the host is stepped before Raycast or
 * IsOverUi is asked, so the query sees the new state. The tests cover draw order, filters,
 * transformed shapes and nested canvases.
 */
using System.Numerics;
using Overtake.Engine.UI;

namespace Overtake.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Hits_come_front_most_first_across_siblings_and_canvases()
    {
        using var f = new UiFixture();
        var back = f.Box("Back", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var front = f.Box("Front", f.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var other = RectTransform.Create("Top").SceneObject.AddComponent<Canvas>();
        other.SortOrder = 5;
        // Spans X from 480 to 580, so the point at 510 lies inside all three boxes.
        var overlay = f.Box("Overlay", other.Transform, new Vector2(30f, 0f), new Vector2(100f, 100f));
        // A later sibling draws over an earlier one; setting it first moves it behind.
        f.Host.Step();
        var hits = new List<UiHit>();
        f.Ui.Raycast(new Vector2(510f, 250f), hits);
        Assert.Equal(new[] { "Overlay", "Front", "Back" }, hits.Select(h => h.Graphic.Name));
        front.Transform.SetAsFirstSibling();
        f.Host.Step();
        // The same list is passed again and must hold just the new hits, so Raycast replaces its
        // contents.
        f.Ui.Raycast(new Vector2(510f, 250f), hits);
        Assert.Equal(new[] { "Overlay", "Back", "Front" }, hits.Select(h => h.Graphic.Name));
        // X = 405 is inside Back, which starts at 400, but left of Front, which starts at 450.
        f.Ui.Raycast(new Vector2(400f + 5f, 250f), hits);
        Assert.Equal(new[] { "Back" }, hits.Select(h => h.Graphic.Name));
    }

    [Theory]
    [InlineData("none", 2)]
    [InlineData("group passes pointer", 1)]
    [InlineData("group blocks", 2)]
    [InlineData("inactive", 1)]
    [InlineData("not a target", 1)]
    [InlineData("outside mask", 1)]
    public void Groups_masks_and_inactive_objects_decide_what_is_found(string setup, int expected)
    {
        using var f = new UiFixture();
        f.Box("Under", f.Canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var holder = RectTransform.Create("Holder", f.Canvas.Transform);
        holder.SizeDelta = new Vector2(40f, 40f);
        // The item spans X from 520 to 580, outside its holder's 480 to 520. The tested point at
        // 570 therefore hits the item and the box under it unless the setup removes the item.
        var item = f.Box("Item", holder, new Vector2(50f, 0f), new Vector2(60f, 60f));
        switch (setup)
        {
            case "group passes pointer": holder.SceneObject.AddComponent<AlphaGroup>().BlocksPointer = false; break;
            // A low alpha fades the group but does not let the pointer through.
            case "group blocks": holder.SceneObject.AddComponent<AlphaGroup>().Alpha = 0.2f; break;
            case "inactive": holder.SceneObject.SetActive(false); break;
            case "not a target": item.RaycastTarget = false; break;
            case "outside mask": holder.SceneObject.AddComponent<ClipMask>(); break; // the point is right of the holder's 40 × 40
        }
        f.Host.Step();
        Assert.Equal(expected, f.Ui.Raycast(new Vector2(570f, 250f), new List<UiHit>()));
        // The box underneath still catches the pointer in all setups, while (900, 480) lies
        // outside its 400 × 400.
        Assert.True(f.Ui.IsOverUi(new Vector2(570f, 250f)));
        Assert.False(f.Ui.IsOverUi(new Vector2(900f, 480f)));
    }

    [Fact]
    public void Rotated_and_scaled_elements_are_hit_where_they_are_drawn()
    {
        using var f = new UiFixture();
        var bar = f.Box("Bar", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 20f));
        bar.Transform.LocalRotation = QuaternionUtil.Euler(0f, 0f, 90f);
        // Scale applies along the bar's own X axis before the turn: 200 becomes 100, then stands
        // upright, covering X 490 to 510 and Y 200 to 300.
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        f.Host.Step();
        Assert.True(f.Ui.IsOverUi(new Vector2(500f, 290f)));   // 50 up along the turned, halved bar
        Assert.False(f.Ui.IsOverUi(new Vector2(560f, 250f)));  // where it lay before turning
    }

    [Fact]
    public void A_nested_canvas_that_sorts_itself_draws_over_later_siblings()
    {
        using var f = new UiFixture();
        var holder = RectTransform.Create("Holder", f.Canvas.Transform);
        var nested = holder.SceneObject.AddComponent<Canvas>();
        // Its order of 10 now counts against the whole parent canvas, lifting Raised above Later.
        nested.OverrideSorting = true;
        nested.SortOrder = 10;
        f.Box("Raised", holder, Vector2.Zero, new Vector2(50f, 50f));
        f.Box("Later", f.Canvas.Transform, Vector2.Zero, new Vector2(50f, 50f));
        f.Host.Step();
        var hits = new List<UiHit>();
        f.Ui.Raycast(new Vector2(500f, 250f), hits);
        Assert.Equal(new[] { "Raised", "Later" }, hits.Select(h => h.Graphic.Name));
        // Without the override the sort order is ignored and sibling order decides, which puts the
        // later box in front.
        nested.OverrideSorting = false;
        f.Host.Step();
        f.Ui.Raycast(new Vector2(500f, 250f), hits);
        Assert.Equal(new[] { "Later", "Raised" }, hits.Select(h => h.Graphic.Name));
    }
}
