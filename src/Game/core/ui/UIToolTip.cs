using Overtake.Engine;
using Overtake.Engine.Tweening;

namespace Overtake.Game;

/// <summary>An element that pops in again every 3 s while it is enabled, with a speech bubble a screen can switch on.</summary>
public class UIToolTip : Behaviour
{
    public SceneObject? toolTip;
    UIAnimBase? anim;
    int toolTipIndex;
    protected static int toolTipId;
    string loopId = "";
    Action? again;

    /// <summary>Creation step: takes the pop-in beside it and the next tooltip number.</summary>
    protected override void Awake()
    {
        anim = GetComponent<UIAnimBase>();
        toolTipIndex = ++toolTipId;
        loopId = "ToolTip_" + toolTipIndex;
        again = PopIn;
    }

    /// <summary>Each enable: hides the bubble and starts the pop-in loop.</summary>
    protected override void OnEnable()
    {
        SetTooltip(false);
        if (anim is null) return;
        PopIn();
        Tweens.Kill(loopId);
        Tweens.Delay(3f, again!, unscaled: true).WithLoops(-1).WithId(loopId);
    }

    /// <summary>Each disable: stops the loop.</summary>
    protected override void OnDisable() => Tweens.Kill(loopId);

    void PopIn()
    {
        if (anim is null) return;
        anim.PreAnimIn();
        anim.AnimIn(null);
    }

    public void SetTooltip(bool isActive)
    {
        if (toolTip.IsAlive()) toolTip!.SetActive(isActive);
    }
}
