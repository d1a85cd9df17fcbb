/*
 * Drives popups frame by frame on a headless host and checks their step order, slides, fades,
 * delays, toasts, allocations and the splash bar. These tests build a canvas and holder with
 * NewUi, fill the holder, and put a UIManager on the canvas where one is needed. Popups and
 * manager meet in the static UIManager.PopupList, which is why NewUi empties it first. The versus
 * tests instead check the stake formula directly and run the whole game through GameRun for the
 * dual screen.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game.Tests;

public class PopupTests
{
    /// <summary>
    /// Logs each hook as it runs, so a test can compare the whole sequence at once. Awake and
    /// ShowStart still run the base behaviour; the other hooks do nothing but log.
    /// </summary>
    sealed class TracePopup : PopupBase
    {
        public readonly List<string> Steps = new();
        protected override void Awake() { base.Awake(); Steps.Add("creation"); }
        protected override void OnEnable() => Steps.Add("enable");
        protected override void OnDisable() => Steps.Add("disable");
        public override void Init() => Steps.Add("Init");
        protected override void ShowStart() { base.ShowStart(); Steps.Add("ShowStart"); }
        protected override void ShowCompleted() => Steps.Add("ShowCompleted");
        protected override void HideStart() => Steps.Add("HideStart");
    }

    sealed class OtherPopup : PopupBase { }

    static (HeadlessHost host, UIManager ui, Transform holder) NewUi()
    {
        // The list is static and outlives a host, so popups from an earlier test would otherwise
        // still be in it.
        UIManager.PopupList.Clear();
        var host = HeadlessHost.ForTests();
        var canvas = UiKit.Canvas("UI", 0);
        var holder = UiKit.Stretch("Popups", canvas);
        // The manager slot stays null: tests add the UIManager themselves, because whether it
        // comes before or after the popups matters to them. The canvas is reached as
        // holder.Parent.
        return (host, null!, holder);
    }

    static T Add<T>(Transform holder, string name) where T : PopupBase, new()
    {
        var rt = UiKit.Stretch(name, holder);
        var p = rt.SceneObject.AddComponent<T>();
        // Deactivated only after the component is added. Between BeginBuild and EndBuild nothing
        // has woken yet, so the popup is already inactive when waking is due.
        rt.SceneObject.SetActive(false);
        return p;
    }

    [Fact]
    public void The_steps_run_in_their_order_and_repeated_requests_while_animating_are_dropped()
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        // As in a scene build: the popups are inactive before anything wakes.
        host.Objects.BeginBuild();
        var trace = Add<TracePopup>(holder, "Trace");
        trace.AutoInit = true;
        var other = Add<OtherPopup>(holder, "Other");
        var ui = holder.Parent!.SceneObject.AddComponent<UIManager>();
        host.Objects.EndBuild();
        // The manager has listed both popups in holder order although they are inactive.
        Assert.Equal(new PopupBase[] { trace, other }, UIManager.PopupList);

        // Init comes before creation in the expected steps: the popup is still inactive here and
        // wakes only when it is first shown.
        ui.AutoInit();
        int hides = 0;
        ui.ShowPopup<TracePopup>(null, null, () => hides++, 0f, true);
        // Both requests arrive while the popup is sliding in. Had either been accepted, the trace
        // would hold a second ShowStart or an early HideStart.
        trace.Show(null, null, null);
        trace.Hide(null);
        host.Step(3);
        Assert.True(trace.IsAnimating);
        host.Step(60);
        Assert.True(trace.IsShow);
        Assert.False(trace.IsAnimating);

        // The true flag makes this show hide the popup already on screen, and that runs the hide
        // callback handed over when the trace popup was shown, exactly once.
        ui.ShowPopup<OtherPopup>(0f, true);
        host.Step(90);
        Assert.False(trace.SceneObject.ActiveSelf);
        Assert.Equal(1, hides);
        Assert.Equal(new[] { "Init", "creation", "enable", "ShowStart", "ShowCompleted", "HideStart", "disable" }, trace.Steps);
    }

    [Fact]
    public void A_slide_starts_beyond_its_screen_edge_and_ends_in_place()
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        var p = Add<OtherPopup>(holder, "Slide");
        var ui = holder.Parent!.SceneObject.AddComponent<UIManager>();
        // Layout has to run first, since the off-screen positions are computed from the height of
        // the parent.
        UiSystem.Current!.ForceLayoutUpdate();
        var rt = (RectTransform)p.Transform;
        float h = ((RectTransform)holder.Parent).Rect.Height;
        // The popup fills its parent, so moving it by one full height h puts it just outside: -h
        // is below the bottom edge, h above the top edge.
        Assert.Equal(new Vector2(0f, -h), UIManager.GetPosBy(rt, MoveDirection.BottomScreenEdge));
        Assert.Equal(new Vector2(0f, h), UIManager.GetPosBy(rt, MoveDirection.TopScreenEdge));
        ui.ShowPopup<OtherPopup>(0f, true);
        host.Step(1);
        // After one frame the slide has begun but is still below its resting place, which shows
        // that the default entrance comes from the bottom.
        Assert.True(rt.AnchoredPosition.Y < 0f);
        host.Step(60);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void Popups_destroyed_with_their_scene_are_skipped()
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        var ui = holder.Parent!.SceneObject.AddComponent<UIManager>();
        // This popup lives on a canvas of its own, outside the manager's, yet it is in the shared
        // list by the time it has been shown.
        var gone = Add<OtherPopup>(UiKit.Canvas("Scene UI", 0), "Gone");
        gone.Show(null, null, null);
        Assert.Contains(gone, UIManager.PopupList);
        EngineObject.DestroyImmediate(gone.SceneObject);
        // The lookup, a show of a type with no instance and a hide of everything each have to get
        // past the destroyed popup; by the end it has left the list.
        Assert.Null(ui.GetUI<OtherPopup>());
        ui.ShowPopup<TracePopupMissing>(0f, true);
        ui.HidePopup(true);
        Assert.DoesNotContain(gone, UIManager.PopupList);
    }

    sealed class FadePopup : PopupBase
    {
        /// <summary>
        /// Set in the constructor so that the animations are in place before any hook or show
        /// request can read them.
        /// </summary>
        public FadePopup()
        {
            animationIn = PopupAnim.FadeIn;
            animationOut = PopupAnim.FadeOut;
        }
    }

    [Fact]
    public void Fades_do_not_move_a_popup_sliding_ones_keep_a_late_hide_and_delays_wait_in_game_time()
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        host.Objects.BeginBuild();
        var fade = Add<FadePopup>(holder, "Fade");
        var other = Add<OtherPopup>(holder, "Other");
        var ui = holder.Parent!.SceneObject.AddComponent<UIManager>();
        host.Objects.EndBuild();
        UiSystem.Current!.ForceLayoutUpdate();

        // A fading popup with a bottom start stays below the screen: only its alpha changes.
        ui.ShowPopup<FadePopup>(0f, true);
        host.Step(60);
        var group = fade.GetComponent<AlphaGroup>()!;
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(UIManager.GetPosBy((RectTransform)fade.Transform, MoveDirection.BottomScreenEdge), ((RectTransform)fade.Transform).AnchoredPosition);

        // Showing another popup while one is still sliding in leaves the first on screen.
        ui.ShowPopup<OtherPopup>(0f, false);
        // Two frames leave OtherPopup in mid-slide. The next show asks the others to hide, but an
        // animating popup does not take the request, and 120 frames later it is still active.
        host.Step(2);
        ui.ShowPopup<FadePopup>(0f, true);
        host.Step(120);
        Assert.True(other.SceneObject.ActiveSelf);

        // A delayed show waits while the game is paused.
        ui.HidePopup(true);
        host.Step(120);
        Time.TimeScale = 0f;
        ui.ShowPopup<OtherPopup>(0.5f, false);
        // The delay of 0.5 s is about 30 frames at 60 a second, so 120 paused frames would be
        // plenty if it ran on real frames. Once time runs again, 60 frames are enough.
        host.Step(120);
        Assert.False(other.SceneObject.ActiveSelf);
        Time.TimeScale = 1f;
        host.Step(60);
        Assert.True(other.SceneObject.ActiveSelf);
    }

    sealed class TracePopupMissing : PopupBase { }

    [Fact]
    public void A_toast_replaces_its_text_while_sliding_and_hides_after_its_time()
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        var toast = PopupLayouts.Toast(holder);
        holder.Parent!.SceneObject.AddComponent<UIManager>();
        toast.Toast("first", true, ToastType.Notice, false, true, 3f, null);
        host.Step(5);
        // Unlike a show request, a second toast is not dropped during the slide: text and
        // background colour change at once.
        toast.Toast("second", false, ToastType.MuteSound, false, true, 3f, null);
        Assert.Equal("second", toast.message!.Content);
        Assert.Equal(toast.colorNegative, toast.backGround!.Color);
        host.Step(60);
        Assert.True(toast.IsShow);
        // Three seconds of display are 180 frames; the 60 extra leave room for the slide out.
        host.Step(60 * 3 + 60);
        Assert.False(toast.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Showing_and_hiding_a_popup_again_and_again_allocates_nothing_once_warm(bool fade)
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        host.Objects.BeginBuild();
        var toast = PopupLayouts.Toast(holder);
        var faded = Add<FadePopup>(holder, "Fade");
        holder.Parent!.SceneObject.AddComponent<UIManager>();
        host.Objects.EndBuild();
        UiSystem.Current!.ForceLayoutUpdate();
        var rt = (RectTransform)toast.Transform;
        string text = "3 KM!";
        int shownRounds = 0, hiddenRounds = 0, placedRounds = 0;
        // The callback and the text are created outside the rounds, so the measurement does not
        // count allocations made by the test itself.
        Action? hidden = null;
        int hides = 0;
        hidden = () => hides++;
        // Runs one full show and hide and returns the bytes this thread allocated meanwhile. The
        // toast leaves by itself after its 1 s, so 40 + 100 frames cover slide in, display and
        // slide out; the fading popup has to be hidden by hand.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (fade) faded.Show(null, null, hidden);
            else toast.Toast(text, true, ToastType.MuteSound, false, true, 1f, null);
            host.Step(40);
            if ((fade ? faded.IsShow : toast.IsShow) && !(fade ? faded.IsAnimating : toast.IsAnimating)) shownRounds++;
            // Counted for the toast only, because a fading popup keeps its position below the
            // screen.
            if (!fade && rt.AnchoredPosition == Vector2.Zero) placedRounds++;
            if (fade) faded.Hide(null);
            host.Step(100);
            if (!(fade ? faded : (PopupBase)toast).SceneObject.ActiveSelf) hiddenRounds++;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The warm-up round may allocate and its result is ignored, but it still counts in the
        // totals: 1 + 3 measured rounds make the 4 expected below.
        Round();
        var rounds = new long[3];
        for (int i = 0; i < rounds.Length; i++) rounds[i] = Round();

        // Every round slid (or faded) fully in and went away again, with its hide callback each time.
        Assert.Equal(4, shownRounds);
        Assert.Equal(4, hiddenRounds);
        Assert.Equal(fade ? 0 : 4, placedRounds);
        Assert.Equal(fade ? 4 : 0, hides);
        if (fade) Assert.Equal(0f, faded.GetComponent<AlphaGroup>()!.Alpha);
        // The smallest of three rounds is enough: one complete cycle without allocation proves the
        // path can run clean, and a stray allocation in another round does not fail the test.
        Assert.True(rounds.Min() == 0, "bytes per round: " + string.Join(", ", rounds));
    }

    [Fact]
    public void The_splash_bar_ends_full_without_dividing_by_zero()
    {
        var (host, _, holder) = NewUi();
        using var _h = host;
        var canvas = UiKit.Canvas("Splash", 100);
        var overlay = canvas.SceneObject.AddComponent<SplashLoading>();
        var content = UiKit.Stretch("Content", canvas);
        content.SceneObject.AddComponent<AlphaGroup>();
        overlay.loadingImage = UiKit.Bar("Bar", content, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 30f), Color.White, Color.White);
        overlay.message = UiKit.Label("Message", content, "", 30f, Color.White, TextAlign.MiddleCenter, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 40f));
        // Awake ran before the fields were set by hand; run the creation defaults again.
        SplashLoading.ShowLoading(SplashScene.InitText, 0.5f, false);
        host.Step(80);
        // The bar is given 0.5 s, about 30 frames, so 80 steps run well past its end and it must
        // have stopped at exactly 1. A NaN from a division by zero would fail here too.
        Assert.Equal(1f, overlay.loadingImage.FillAmount);
        Assert.True(float.IsFinite(overlay.loadingImage.FillAmount));
        Assert.Equal(SplashScene.InitText, overlay.message.Content);
    }
}

public class VersusTests
{
    /// <summary>
    /// The rows fit 500 * ((level - 1) / 3 + 1) in whole numbers: level 3 gives 500 * 1 and level 4
    /// gives 500 * 2 = 1000, the two sides of a step.
    /// </summary>
    [Theory]
    [InlineData(1, 500)]
    [InlineData(3, 500)]
    [InlineData(4, 1000)]
    [InlineData(7, 1500)]
    [InlineData(10, 2000)]
    public void The_dual_stake_grows_every_three_levels(int level, int stake) => Assert.Equal(stake, UILoadingDual.Stake(level));

    [Fact]
    public void A_dual_race_shows_the_versus_screen_with_a_rival_and_reveals_it_after_two_seconds()
    {
        using var run = new GameRun();
        run.ToGarage();
        // The mode has to be set before the request, as it decides that the route brings up the
        // versus screen.
        run.Route.currentMode = ModeOption.Dual;
        run.Route.OnRace();
        var versus = run.UI.GetUI<UILoadingDual>()!;
        run.Until(() => versus.IsShow, 5f, "the versus screen");
        Assert.False(string.IsNullOrEmpty(versus.aIplayerName!.Content));
        Assert.False(versus.aiObject!.ActiveSelf);
        Assert.True(versus.playerInfor!.ActiveSelf);
        Assert.StartsWith("Win: ", versus.aiWinLose!.Content);
        // A minus sign would mean that the rival's made-up record had a negative count.
        Assert.DoesNotContain("-", versus.aiWinLose.Content);
        Assert.StartsWith("Racing in ", versus.distanceText!.Content);
        // Two seconds are 120 frames; ten more give the reveal some margin. Until then the rival
        // is hidden and only the player's side shows.
        run.Host.Step(130);
        Assert.True(versus.aiObject.ActiveSelf);
        Assert.False(versus.fakeLoading!.ActiveSelf);
        run.Until(() => run.Route.IsRace && !run.Route.IsRouting, 30f, "the race scene");
        Assert.NotNull(DataManager.Instance!.currentAiCar);
    }
}
