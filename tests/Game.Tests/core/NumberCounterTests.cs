/*
 * Drives the number counter and the scroll helper on a headless host and advances time by stepping
 * it, so a test can look at the text or the content position in the middle of a run. NewText
 * builds the text on a fresh canvas and hands the host out, and the caller disposes it.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game.Tests;

/// <summary>The number counter on a UI text and the list scroll helper.</summary>
public class NumberCounterTests
{
    static Text NewText(out HeadlessHost host)
    {
        host = HeadlessHost.ForTests();
        var canvas = UiBuild.Canvas("canvas");
        return UiBuild.Label(canvas.Transform, "count", "0", 32f, Color.White);
    }

    [Fact]
    public void A_counter_counts_to_its_end_then_punches_the_scale_and_calls_back()
    {
        var text = NewText(out var host);
        using var _ = host;
        int done = 0;
        // Start, end and duration come first in this form; the form without a format string takes
        // the duration first. The last argument is a delay, which is why the text still reads 0
        // after 20 steps.
        text.DONumber(0f, 250f, 1f, "#0", () => done++, 0.5f);
        host.Step(20);
        Assert.Equal("0", text.Content);
        host.Step(45);
        Assert.NotEqual("0", text.Content);
        Assert.NotEqual("250", text.Content);
        Assert.True(host.RunUntil(() => text.Content == "250", 60));
        host.Step(4);
        // The end value is in place and the scale is raised, but the callback waits for the punch
        // to finish.
        Assert.True(text.Transform.LocalScale.X > 1f);
        Assert.Equal(0, done);
        Assert.True(host.RunUntil(() => done == 1, 60));
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void An_inactive_text_takes_the_end_value_at_once_without_the_callback()
    {
        var text = NewText(out var host);
        using var _ = host;
        text.SceneObject.SetActive(false);
        int done = 0;
        text.DONumber(1f, 0f, 12.34f, () => done++);
        Assert.Equal("12", text.Content);
        text.DONumber(0f, 7.25f, 1f, "#0.0", () => done++, 0f);
        // 7.25 is exact in binary, so 7.3 shows a tie rounded away from zero.
        Assert.Equal("7.3", text.Content);
        host.Step(120);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_second_counter_on_the_same_text_finishes_the_first_before_it_starts()
    {
        var text = NewText(out var host);
        using var _ = host;
        int first = 0, second = 0;
        text.DONumber(1f, 0f, 100f, () => first++);
        host.Step(10);
        text.DONumber(1f, 500f, 600f, () => second++);
        // Starting the second counter forces the first to its end value at once, before 500 is
        // shown.
        Assert.Equal("100", text.Content);
        host.Step(2);
        Assert.StartsWith("5", text.Content);
        Assert.True(host.RunUntil(() => second == 1, 200));
        Assert.Equal(1, first);
        Assert.Equal("600", text.Content);
    }

    [Fact]
    public void Bringing_a_child_into_view_moves_the_content_under_the_viewport()
    {
        using var host = HeadlessHost.ForTests();
        var canvas = UiBuild.Canvas("canvas");
        var scroll = UiBuild.ScrollView(canvas.Transform, "list", new Vector2(400f, 100f), Color.Black, out var content);
        var children = new List<RectTransform>();
        for (int i = 0; i < 10; i++) children.Add(UiBuild.Element(content, "tile " + i, new Vector2(100f, 100f), new Vector2(i * 110f, 0f)));
        host.Step(2);
        Helpers.BringChildIntoView(children[6], content, scroll.Viewport!, scroll, true, 0f);
        // With duration 0 the content has already moved when the call returns, by minus the sum of
        // the two offsets.
        Assert.Equal(-(scroll.Viewport!.LocalPosition.X + children[6].LocalPosition.X), content.LocalPosition.X, 3);
        Assert.InRange(scroll.HorizontalNormalizedPosition, 0f, 1f);
        Helpers.BringChildIntoView(children[1], content, scroll.Viewport, scroll, false, 0.5f);
        float target = -(scroll.Viewport.LocalPosition.X + children[1].LocalPosition.X);
        // Five steps fall inside the half second; 45 are past it.
        host.Step(5);
        Assert.NotEqual(target, content.LocalPosition.X);
        host.Step(40);
        Assert.Equal(target, content.LocalPosition.X, 3);
    }
}
