using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The popup manager of the base scene: the registry of popups, found by type; shows one popup
/// while hiding the others, hides one, and switches the win effect of the result screens.
/// </summary>
public sealed class UIManager : Behaviour
{
    static UIManager? instance;

    /// <summary>The live manager.</summary>
    public static UIManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The screen-sized root that slide positions are computed against.</summary>
    public static Transform? RootTransform;
    public static RectTransform? RootRectTransform;

    /// <summary>The registry, searched in order. Entries whose objects were destroyed (with their scene) are skipped and dropped.</summary>
    public static readonly List<PopupBase> PopupList = new();

    /// <summary>The reward burst played by <see cref="BoomAnim"/> (set by the scene).</summary>
    public ParticleSystem? animReward;

    /// <summary>The camera of the UI canvas (set by the scene).</summary>
    public Camera? uiCamera;

    /// <summary>The win effect switched by <see cref="ShowWinParticle"/> (set by the scene).</summary>
    public SceneObject? winParticle;

    /// <summary>Creation step: a second manager removes itself; the first registers the popups under its first child.</summary>
    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        if (!Live(RootTransform)) RootTransform = Transform;
        if (!Live(RootRectTransform)) RootRectTransform = Transform as RectTransform;
        if (Transform.ChildCount == 0) return;
        var holder = Transform.GetChild(0);
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).SceneObject.GetComponent<PopupBase>() is { } popup) PopupList.Add(popup);
    }

    /// <summary>When destroyed: frees the instance and forgets what the registry held for it.</summary>
    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        PopupList.Clear();
        RootTransform = null;
        RootRectTransform = null;
    }

    /// <summary>Adds a popup at its first accepted show (popups not under the manager).</summary>
    internal static void Register(PopupBase popup)
    {
        Prune();
        if (!PopupList.Contains(popup)) PopupList.Add(popup);
    }

    static void Prune() => PopupList.RemoveAll(static p => !p.IsAlive());

    /// <summary>The first registered popup that is a T, or null.</summary>
    public T? GetUI<T>() where T : PopupBase
    {
        Prune();
        foreach (var p in PopupList)
            if (p is T t) return t;
        return null;
    }

    /// <summary>
    /// Shows the registered T. With <paramref name="hideAll"/> every other active popup is hidden.
    /// A <paramref name="delay"/> of −1 stands for 0.175 s; a delayed show waits in game time.
    /// </summary>
    public void ShowPopup<T>(Action<T>? OnShowStart, Action? OnShowComplete, Action? OnHide, float delay, bool hideAll) where T : PopupBase
    {
        if (delay == -1f) delay = 0.175f;
        Action<PopupBase>? start = OnShowStart is null ? null : p => OnShowStart((T)p);
        if (!hideAll)
        {
            StartSequence(ShowLater<T>(delay, start, OnShowComplete, OnHide));
            return;
        }
        Prune();
        var snapshot = PopupList.ToArray();
        foreach (var p in snapshot)
        {
            if (!p.IsAlive()) continue;
            if (p is T t)
            {
                if (delay == 0f) t.Show(start, OnShowComplete, OnHide);
                else StartSequence(ShowLater<T>(delay, start, OnShowComplete, OnHide));
            }
            else if (p.SceneObject.ActiveInHierarchy && p.Enabled)
            {
                p.Hide(null);
            }
        }
    }

    public void ShowPopup<T>(Action? OnHide = null) where T : PopupBase => ShowPopup<T>(null, null, OnHide, 0f, true);

    public void ShowPopup<T>(bool hideAll) where T : PopupBase => ShowPopup<T>(null, null, null, 0f, hideAll);

    public void ShowPopup<T>(float delay) where T : PopupBase => ShowPopup<T>(null, null, null, delay, true);

    public void ShowPopup<T>(float delay, bool hideAll) where T : PopupBase => ShowPopup<T>(null, null, null, delay, hideAll);

    public void ShowPopup<T>(Action<T>? OnShowStart, Action? OnHide, bool hideAll) where T : PopupBase => ShowPopup<T>(OnShowStart, null, OnHide, 0f, hideAll);

    IEnumerator ShowLater<T>(float delay, Action<PopupBase>? start, Action? complete, Action? hide) where T : PopupBase
    {
        yield return Wait.Seconds(delay);
        GetUI<T>()?.Show(start, complete, hide);
    }

    /// <summary>Hides the registered T and runs <paramref name="OnHideComplete"/> when that hide completes.</summary>
    public void HidePopup<T>(Action? OnHideComplete) where T : PopupBase => GetUI<T>()?.Hide(OnHideComplete);

    /// <summary>With <paramref name="force"/>, hides every registered popup that is active and enabled.</summary>
    public void HidePopup(bool force)
    {
        if (!force) return;
        Prune();
        foreach (var p in PopupList.ToArray())
            if (p.IsAlive() && p.SceneObject.ActiveInHierarchy && p.Enabled) p.Hide(null);
    }

    /// <summary>Runs <see cref="PopupBase.Init"/> on every registered popup marked <see cref="PopupBase.AutoInit"/>.</summary>
    public void AutoInit()
    {
        Prune();
        foreach (var p in PopupList.ToArray())
        {
            if (!p.AutoInit || !p.IsAlive()) continue;
            try { p.Init(); }
            catch (Exception e) { Log.Exception(e, p.GetType().Name + " Init"); }
        }
    }

    /// <summary>The anchored position of <paramref name="rectTransform"/> just beyond a screen edge, or the root's own position.</summary>
    public static Vector2 GetPosBy(RectTransform rectTransform, MoveDirection position)
    {
        try
        {
            if (!Live(RootTransform) && Instance is { } m) RootTransform = m.Transform;
            if (!Live(RootRectTransform) && Instance is { } m2) RootRectTransform = m2.Transform as RectTransform;
            var root = RootRectTransform;
            var rootSize = root is null ? Vector2.Zero : root.Rect.Size;
            var size = rectTransform.Rect.Size;
            var pivot = rectTransform.Pivot;
            float a = rootSize.X * 0.5f + size.X * pivot.X;
            float c = rootSize.Y * 0.5f + size.Y * pivot.Y;
            switch (position)
            {
                case MoveDirection.TopScreenEdge: return new Vector2(0f, c);
                case MoveDirection.RightScreenEdge: return new Vector2(a, 0f);
                case MoveDirection.BottomScreenEdge: return new Vector2(0f, -c);
                case MoveDirection.LeftScreenEdge: return new Vector2(-a, 0f);
                case MoveDirection.ParentPosition: return root?.AnchoredPosition ?? Vector2.Zero;
                default:
                    Log.Warning("[UIManager] This should not happen! DoMoveIn in UIAnimator went to the default setting!");
                    return Vector2.Zero;
            }
        }
        catch (Exception e)
        {
            Log.Error("[UIManager] GetPosition: " + rectTransform?.SceneObject.Name + " " + e.Message + "\n" + e.StackTrace);
            return Vector2.Zero;
        }
    }

    static bool Live(Transform? t) => t is not null && t.SceneObject.IsAlive();

    /// <summary>Plays the reward burst at the world point behind <paramref name="target"/>, two units nearer the viewer.</summary>
    public void BoomAnim(RectTransform? target)
    {
        if (target is null || !uiCamera.IsAlive() || !animReward.IsAlive()) return;
        var p = Helpers.GetWoldPositionOfCanvasElement(target, uiCamera);
        animReward!.Transform.Position = new Vector3(p.X, p.Y, p.Z - 2f);
        animReward.Play();
    }

    /// <summary>Switches the win effect of the result screens.</summary>
    public void ShowWinParticle(bool _show)
    {
        if (winParticle.IsAlive()) winParticle!.SetActive(_show);
    }
}
