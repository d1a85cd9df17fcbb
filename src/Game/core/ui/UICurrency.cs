using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The gold and diamond counters: a change counts up or down to the new value.</summary>
public sealed class UICurrency : Behaviour
{
    public Text? goldValueText;
    public Text? diaMondVaueText;
    int _currentGold, _currentDiamond;
    float shownGold, shownDiamond;

    public int currentGold => _currentGold;

    public int currentDiamond => _currentDiamond;

    /// <summary>Seconds a counter takes to reach its new value.</summary>
    public const float CountTime = 0.25f;

    public void UpdateGoldValue(int value)
    {
        if (value == _currentGold) return;
        _currentGold = value;
        Count(goldValueText, () => shownGold, v => shownGold = v, value);
    }

    public void UpdateDiamondValue(int value)
    {
        if (value == _currentDiamond) return;
        _currentDiamond = value;
        Count(diaMondVaueText, () => shownDiamond, v => shownDiamond = v, value);
    }

    /// <summary>Both counters count down to zero.</summary>
    public void ResetValue()
    {
        _currentGold = 0;
        _currentDiamond = 0;
        Count(goldValueText, () => shownGold, v => shownGold = v, 0);
        Count(diaMondVaueText, () => shownDiamond, v => shownDiamond = v, 0);
    }

    static void Count(Text? text, Func<float> get, Action<float> set, int to)
    {
        if (text is null) { set(to); return; }
        Tweens.KillTarget(text);
        Tweens.To(get, v => { set(v); text.Content = ((int)MathF.Round(v)).ToString("N0"); }, to, CountTime)
            .WithEase(Ease.OutQuad).Unscaled().WithTarget(text);
    }
}
