/*
 * Drives the UI controls through scripted pointer and keyboard input and checks their state, their
 * events and what they show. A test builds its control on a UiFixture or takes the parts of
 * UiCheckScene, adds listeners that count or record, and steps the host so that layout exists
 * before any screen point is computed. Input then goes through the fixture's Script, and a Step
 * must follow it before the result is read. Values set from code are read back at once.
 */
using System.Numerics;
using Overtake.Engine.UI;
using Overtake.Engine.UI.Checks;

namespace Overtake.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Button_clicks_on_release_over_it_but_not_after_leaving_not_when_disabled_or_behind_a_group()
    {
        using var f = new UiFixture();
        var img = f.Box("B", f.Canvas.Transform, Vector2.Zero, new Vector2(100f, 50f));
        var b = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Host.Step();
        var at = UiFixture.Center(img.RectTransform!);
        f.Tap(at);
        Assert.Equal(1, clicks);
        f.Script.PointerDown(at);
        f.Host.Step();
        Assert.Equal(ControlState.Pressed, b.State);
        // The button spans x 450 to 550, so moving 300 to the right takes the held pointer to 800,
        // well outside; the release there must not count as a click.
        f.Script.MovePointer(at + new Vector2(300f, 0f));
        f.Host.Step();
        f.Script.PointerUp();
        f.Host.Step();
        Assert.Equal(1, clicks);
        b.Interactable = false;
        f.Tap(at);
        Assert.Equal(1, clicks);
        Assert.Equal(b.DisabledColor, img.StateTint);
        b.Interactable = true;
        // The button itself is interactable again by now, so only the group on the same object can
        // hold back the next tap.
        img.SceneObject.AddComponent<AlphaGroup>().Interactable = false;
        f.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_changes()
    {
        using var f = new UiFixture();
        var group = f.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = f.Box("A", f.Canvas.Transform, new Vector2(-100f, 0f), new Vector2(50f, 50f)).SceneObject.AddComponent<Toggle>();
        var b = f.Box("B", f.Canvas.Transform, new Vector2(100f, 0f), new Vector2(50f, 50f)).SceneObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Switched on before the listeners are added, so this change is missing from the recorded
        // list.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));
        f.Host.Step();
        f.Tap(UiFixture.Center(b.RectTransform!));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);   // the others switch off first
        f.Tap(UiFixture.Center(b.RectTransform!));    // the last one on stays on
        Assert.True(b.IsOn);
        // The quiet setter may leave the group with nothing on. The count of 2 shows that neither
        // this call nor the earlier tap on the lit toggle raised an event.
        b.SetIsOnWithoutNotify(false);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Slider_follows_presses_and_drags_and_can_be_set_quietly()
    {
        using var f = new UiFixture();
        var track = f.Box("Track", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 20f));
        var fill = RectTransform.Create("Fill", track.Transform);
        fill.Stretch();
        var s = track.SceneObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.MinValue = 0f;
        s.MaxValue = 10f;
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        f.Host.Step();
        // The track is 200 wide around x = 500, so it runs from 400 to 600 and a press at 460
        // gives (460 - 400) / 200 = 0.3, which is 3 on the 0 to 10 scale.
        f.Tap(new Vector2(460f, 250f));
        Assert.Equal(3f, s.Value);                    // 30 % along
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);
        // The drag ends 100 past the right end of the track, so the value must stop at the maximum
        // instead of growing to 15.
        f.Drag(new Vector2(450f, 250f), new Vector2(700f, 250f));
        Assert.Equal(10f, s.Value);
        // The fill and the normalised value follow a quiet set, but the last reported value stays
        // at the 10 from the drag.
        s.SetValueWithoutNotify(5f);
        Assert.Equal(10f, seen[^1]);
        Assert.Equal(0.5f, s.NormalizedValue);
        Assert.Equal(0.5f, fill.AnchorMax.X, 3);
    }

    /// <summary>
    /// Builds a field with a stretched text child and taps it, so it comes back focused and ready
    /// for typing. The limit and content rules are set before any text arrives, and a limit of 0
    /// means no limit. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static (UiFixture f, InputField field, List<string> changes) Field(int limit = 0, bool upper = false, ContentType type = ContentType.Standard)
    {
        var f = new UiFixture();
        var img = f.Box("Field", f.Canvas.Transform, Vector2.Zero, new Vector2(300f, 60f));
        var text = RectTransform.CreateStretched("Text", img.Transform).SceneObject.AddComponent<Text>();
        var field = img.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = limit;
        field.UpperCase = upper;
        field.ContentType = type;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        f.Host.Step();
        f.Tap(UiFixture.Center(img.RectTransform!));
        return (f, field, changes);
    }

    [Fact]
    public void Input_field_takes_typing_edits_submits_and_ends()
    {
        var (f, field, changes) = Field();
        using var _ = f;
        Assert.True(field.IsFocused);
        var ends = new List<string>();
        var submits = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        field.OnSubmit.AddListener(submits.Add);
        // The text goes from Helo, with the caret moved before the o, to Hello, and after End and
        // Backspace to Hell. A step follows each input so that the edits happen in this order and
        // are reported separately.
        f.Script.Type("Helo");
        f.Host.Step();
        f.Script.PressKey(Key.Left);
        f.Host.Step();
        f.Script.Type("l");
        f.Host.Step();
        f.Script.PressKey(Key.End);
        f.Host.Step();
        f.Script.PressKey(Key.Backspace);
        f.Host.Step();
        Assert.Equal("Hell", field.Content);
        Assert.Equal("Hell", field.TextComponent!.Content);
        // Enter raises both the submit and the end-edit event with the final text and takes the
        // focus away, without reporting another change.
        f.Script.PressKey(Key.Enter);
        f.Host.Step();
        Assert.Equal(new[] { "Hell" }, submits);
        Assert.Equal(new[] { "Hell" }, ends);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Helo", "Hello", "Hell" }, changes);    // one change per frame of typing
    }

    /// <summary>
    /// The limit counts UTF-16 units: three letters and an emoji make 5, which fits a limit of 5
    /// but not 4. A minus is kept only at the front and a second decimal point is dropped. Names
    /// get a capital after a space but not after an apostrophe.
    /// </summary>
    [Theory]
    [InlineData(5, false, ContentType.Standard, "abcdefg", "abcde")]
    [InlineData(0, true, ContentType.Standard, "abc1", "ABC1")]
    [InlineData(4, false, ContentType.Standard, "abc😀", "abc")]       // the pair would pass the limit: left out whole
    [InlineData(5, false, ContentType.Standard, "abc😀d", "abc😀")]
    [InlineData(0, false, ContentType.IntegerNumber, "-12a-3", "-123")]
    [InlineData(0, false, ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(0, false, ContentType.Name, "ann o'neil", "Ann O'neil")]
    [InlineData(0, false, ContentType.Alphanumeric, "a-b_c 1", "abc1")]
    public void Input_field_limits_and_content_types(int limit, bool upper, ContentType type, string typed, string expected)
    {
        var (f, field, _) = Field(limit, upper, type);
        using var __ = f;
        f.Script.Type(typed);
        f.Host.Step();
        Assert.Equal(expected, field.Content);
        field.Content = typed;    // the same rules apply to text set from code
        Assert.Equal(expected, field.Content);
    }

    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair()
    {
        var (f, field, _) = Field();
        using var __ = f;
        // This is three UTF-16 units; removing only the last would leave half a pair behind the a.
        f.Script.Type("a😀");
        f.Host.Step();
        f.Script.PressKey(Key.Backspace);
        f.Host.Step();
        Assert.Equal("a", field.Content);
    }

    [Fact]
    public void Scroll_view_drags_clamps_to_its_edges_and_reports_normalised_positions()
    {
        using var f = new UiFixture();
        var parts = UiCheckScene.Create();
        f.Host.Step(2);
        var scroll = parts.Scroll;
        // The normalised position is 1 at the top and 0 at the bottom, so pushing the content up
        // lowers it.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);   // starts at the top
        var c = UiFixture.Center(scroll.RectTransform!);
        // Pulling down past the top springs back to the top.
        f.Drag(c, c + new Vector2(0f, -150f));
        // The drag may leave the content beyond its edge, so the view gets 60 steps to settle
        // before the position is read.
        f.Host.Step(60);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        // Pushing up a long way ends at the bottom once it settles.
        for (int i = 0; i < 4; i++) f.Drag(c - new Vector2(0f, 140f), c + new Vector2(0f, 140f));
        f.Host.Step(120);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        scroll.Movement = ScrollMovement.Clamped;
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 2);
        // In clamped mode the position is checked right after the drag with no settling steps, so
        // even a pull of 2000 must not leave it past the top.
        f.Drag(c, c + new Vector2(0f, -2000f));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_instead_of_clicking()
    {
        using var f = new UiFixture();
        var parts = UiCheckScene.Create();
        var row = parts.Scroll.Content!.GetChild(4);
        var button = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.Step(2);
        var at = UiFixture.Center((RectTransform)row);
        // The press starts on the button and moves 120 up, so the scroll view must take over the
        // gesture and the release must not click.
        f.Drag(at, at + new Vector2(0f, 120f));
        Assert.Equal(0, clicks);
        Assert.True(parts.Scroll.VerticalNormalizedPosition < 0.99f);
        // The scroll has moved the row, so its centre is computed again; the click shows that the
        // button still works for a plain tap.
        f.Tap(UiFixture.Center((RectTransform)row));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Check_scene_button_counts_taps_on_the_headless_host()
    {
        using var f = new UiFixture();
        var parts = UiCheckScene.Create();
        f.Host.Step(2);
        var at = UiFixture.Center(parts.Button.RectTransform!);
        f.Tap(at);
        f.Tap(at);
        Assert.Equal(2, parts.ClickCount);
        // The label is checked as well as the counter, since it must be updated by the same taps.
        Assert.Equal("clicks: 2", parts.Clicks.Content);
    }
}
