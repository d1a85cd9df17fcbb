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
            tween = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, timeAnimationIn).WithTarget(group);
        }
        else if (rt is not null)
        {
            tween = Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, Vector2.Zero, timeAnimationIn).WithTarget(rt);
        }
        this.actionOnHideCompleted = actionOnHideCompleted;
        void Started()
        {
            isShow = true;
            Guard(ShowStart, "ShowStart");
            if (actionOnShowStart is not null) Guard(() => actionOnShowStart(this), "show start");
            Guard(onShowStart, "onShowStart");
        }
        void Completed()
        {
            animating = false;
            Guard(actionOnShowCompleted, "show completed");
            Guard(onShowCompleted, "onShowCompleted");
            Guard(ShowCompleted, "ShowCompleted");
        }
        if (tween is null)
        {
            Started();
            Completed();
            return;
        }
        tween.Unscaled().WithDelay(timeDelayIn).WithEase(easeIn).WhenStarted(Started).WhenCompleted(Completed);
    }

    /// <summary>Hides the popup, then runs <paramref name="onCompleted"/>. Dropped while the popup animates.</summary>
    public void Hide(Action? onCompleted)
    {
        if (animating) return;
        TakeParts();
        animating = true;
        Guard(HideStart, "HideStart");
        Tween? tween = null;
        if (canvasGroup is { } group)
        {
            Tweens.KillTarget(group, true);
            tween = Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, timeAnimationOut).WithTarget(group);
        }
        else if (rectTransform is { } rt)
        {
            var end = UIManager.GetPosBy(rt, positionOut);
            Tweens.KillTarget(rt, true);
            tween = Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, end, timeAnimationOut).WithTarget(rt);
        }
        void Completed()
        {
            isShow = false;
            animating = false;
            var stored = actionOnHideCompleted;
            actionOnHideCompleted = null;
            Guard(stored, "hide completed");
            Guard(onHideCompleted, "onHideCompleted");
            Guard(onCompleted, "hide callback");
            if (SceneObject.IsAlive()) SceneObject.SetActive(false);
        }
        if (tween is null)
        {
            Completed();
            return;
        }
        tween.Unscaled().WithDelay(timeDelayOut).WithEase(easeOut).WhenCompleted(Completed);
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
