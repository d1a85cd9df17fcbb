using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// Base of every popup screen: shows itself by sliding in from a screen edge or fading in, hides
/// the same way, on unscaled time. A show or hide asked while one animates is dropped.
/// The overridable steps run in this order: creation, enable, disable, Init, ShowStart,
/// ShowCompleted, HideStart.
/// </summary>
public abstract class PopupBase : Behaviour
{
    protected PlayerModel? _player;
    /// <summary>Invoked when a hide completes (the scene's binding).</summary>
    protected Action? onHideCompleted;
    protected RectTransform? rectTransform;
    protected AlphaGroup? canvasGroup;
    protected Action? actionOnHideCompleted;
    public PopupAnim animationIn = PopupAnim.SlideIn;
    public Ease easeIn = Ease.OutCubic;
    public MoveDirection positionStart = MoveDirection.BottomScreenEdge;
    public float timeAnimationIn = 0.4f;
    public float timeDelayIn;
    /// <summary>Invoked when the show animation starts (the scene's binding).</summary>
    protected Action? onShowStart;
    /// <summary>Invoked when the show animation completes (the scene's binding).</summary>
    protected Action? onShowCompleted;
    public PopupAnim animationOut = PopupAnim.SlideOut;
    public Ease easeOut = Ease.InCubic;
    public MoveDirection positionOut = MoveDirection.BottomScreenEdge;
    public float timeAnimationOut = 1f;
    public float timeDelayOut;
    public bool IsAnchor;
    public bool AutoInit;
    protected bool isShow;
    bool animating;
    bool created;

    protected UIManager? UI => UIManager.Instance;

    protected DataManager? Data => DataManager.Instance;

    /// <summary>The popup counts as shown: from its show animation's start until a hide completes.</summary>
    public bool IsShow => isShow;

    /// <summary>A show or hide animation is running.</summary>
    public bool IsAnimating => animating;

    /// <summary>Creation step, once when the popup's object first becomes active: takes its rectangle and alpha group.</summary>
    protected override void Awake()
    {
        TakeParts();
        isShow = false;
    }

    /// <summary>Enable step: each time the popup's object becomes active.</summary>
    protected override void OnEnable() { }

    /// <summary>Disable step: each time the popup's object becomes inactive.</summary>
    protected override void OnDisable() { }

    /// <summary>Set-up that the popup manager runs once at start-up for popups marked <see cref="AutoInit"/>.</summary>
    public virtual void Init() { }

    /// <summary>When the show animation starts: takes the save root. Overrides call it too.</summary>
    protected virtual void ShowStart()
    {
        if (DataManager.Instance is { } data) _player = data._player;
    }

    /// <summary>When the show animation has completed.</summary>
    protected virtual void ShowCompleted() { }

    /// <summary>When a hide starts.</summary>
    protected virtual void HideStart() { }

    void TakeParts()
    {
        if (created) return;
        created = true;
        rectTransform = Transform as RectTransform;
        if (animationIn == PopupAnim.FadeIn || animationOut == PopupAnim.FadeOut)
            canvasGroup = GetComponent<AlphaGroup>() ?? SceneObject.AddComponent<AlphaGroup>();
    }

    // One tween per way in and out, made at the first show or hide and restarted after that, with the
    // callbacks bound once: popups come and go all race long (a toast every kilometre).
    Tweener<float>? fadeIn, fadeOut;
    Tweener<Vector2>? slideIn, slideOut;
    Action? showStarted, showDone, hideDone, showStartStep, showCompletedStep, hideStartStep;
    Action<PopupBase>? callOnShowStart;
    Action? callOnShowCompleted, callOnHideDone;

    /// <summary>
    /// Makes the show and hide animations now rather than at the first show (once the popup's animation
    /// settings are final), for a popup that first appears in the middle of a race.
    /// </summary>
    internal void PrepareAnimations()
    {
        TakeParts();
        if (canvasGroup is { } group)
        {
            fadeIn ??= FadeTween(group, 1f);
            fadeOut ??= FadeTween(group, 0f);
        }
        else if (rectTransform is { } rt)
        {
            slideIn ??= SlideTween(rt, Vector2.Zero);
            slideOut ??= SlideTween(rt, Vector2.Zero);
        }
        showStarted ??= ShowStarted;
        showDone ??= ShowDone;
        hideDone ??= HideDone;
        showStartStep ??= ShowStart;
        showCompletedStep ??= ShowCompleted;
        hideStartStep ??= HideStart;
    }

    /// <summary>Shows the popup; each callback may be null. Dropped while the popup animates.</summary>
    public void Show(Action<PopupBase>? actionOnShowStart, Action? actionOnShowCompleted, Action? actionOnHideCompleted)
    {
        if (animating) return;
        TakeParts();
        animating = true;
        if (!IsAnchor) UIManager.Register(this);
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        SceneObject.SetActive(true);
        var rt = rectTransform;
        if (rt is not null)
        {
            Tweens.KillTarget(rt, true);
            rt.AnchoredPosition = UIManager.GetPosBy(rt, positionStart);
        }
        Tween? tween = null;
        if (canvasGroup is { } group)
        {
            Tweens.KillTarget(group, true);
            tween = fadeIn ??= FadeTween(group, 1f);
        }
        else if (rt is not null)
        {
            tween = slideIn ??= SlideTween(rt, Vector2.Zero);
        }
        this.actionOnHideCompleted = actionOnHideCompleted;
        callOnShowStart = actionOnShowStart;
        callOnShowCompleted = actionOnShowCompleted;
        showStarted ??= ShowStarted;
        showDone ??= ShowDone;
        if (tween is null)
        {
            ShowStarted();
            ShowDone();
            return;
        }
        tween.WithDuration(timeAnimationIn).Unscaled().WithDelay(timeDelayIn).WithEase(easeIn)
            .WhenStarted(showStarted).WhenCompleted(showDone).Restart();
    }

    void ShowStarted()
    {
        isShow = true;
        Guard(showStartStep ??= ShowStart, "ShowStart");
        if (callOnShowStart is { } started)
        {
            try { started(this); }
            catch (Exception e) { Log.Exception(e, GetType().Name + " show start"); }
        }
        Guard(onShowStart, "onShowStart");
    }

    void ShowDone()
    {
        animating = false;
        var completed = callOnShowCompleted;
        callOnShowStart = null;
        callOnShowCompleted = null;
        Guard(completed, "show completed");
        Guard(onShowCompleted, "onShowCompleted");
        Guard(showCompletedStep ??= ShowCompleted, "ShowCompleted");
    }

    /// <summary>Hides the popup, then runs <paramref name="onCompleted"/>. Dropped while the popup animates.</summary>
    public void Hide(Action? onCompleted)
    {
        if (animating) return;
        TakeParts();
        animating = true;
        Guard(hideStartStep ??= HideStart, "HideStart");
        Tween? tween = null;
        if (canvasGroup is { } group)
        {
            Tweens.KillTarget(group, true);
            tween = fadeOut ??= FadeTween(group, 0f);
        }
        else if (rectTransform is { } rt)
        {
            var end = UIManager.GetPosBy(rt, positionOut);
            Tweens.KillTarget(rt, true);
            slideOut ??= SlideTween(rt, end);
            slideOut.SetEnd(end);
            tween = slideOut;
        }
        callOnHideDone = onCompleted;
        hideDone ??= HideDone;
        if (tween is null)
        {
            HideDone();
            return;
        }
        tween.WithDuration(timeAnimationOut).Unscaled().WithDelay(timeDelayOut).WithEase(easeOut).WhenCompleted(hideDone).Restart();
    }

    void HideDone()
    {
        isShow = false;
        animating = false;
        var stored = actionOnHideCompleted;
        actionOnHideCompleted = null;
        var callback = callOnHideDone;
        callOnHideDone = null;
        Guard(stored, "hide completed");
        Guard(onHideCompleted, "onHideCompleted");
        Guard(callback, "hide callback");
        if (SceneObject.IsAlive()) SceneObject.SetActive(false);
    }

    // Made stopped: the show or hide that wants one sets it up and restarts it.
    static Tweener<float> FadeTween(AlphaGroup group, float end)
    {
        var t = Tweens.To(() => group.Alpha, a => group.Alpha = a, end, 0f);
        t.WithTarget(group).Kill();
        return t;
    }

    static Tweener<Vector2> SlideTween(RectTransform rt, Vector2 end)
    {
        var t = Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, end, 0f);
        t.WithTarget(rt).Kill();
        return t;
    }

    public void SetShow() => Show(null, null, null);

    public void SetHide() => Hide(null);

    void Guard(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, GetType().Name + " " + what); }
    }
}
