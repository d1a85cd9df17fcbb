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

    public void UpdateGoldValue(int value)
    {
        _currentGold = value;
        Count(goldValueText, () => shownGold, v => shownGold = v, value);
    }

    public void UpdateDiamondValue(int value)
    {
        _currentDiamond = value;
        Count(diaMondVaueText, () => shownDiamond, v => shownDiamond = v, value);
    }

    /// <summary>Shows the current values at once.</summary>
    public void ResetValue()
    {
        shownGold = _currentGold;
        shownDiamond = _currentDiamond;
        if (goldValueText is not null) goldValueText.Content = _currentGold.ToString("N0");
        if (diaMondVaueText is not null) diaMondVaueText.Content = _currentDiamond.ToString("N0");
    }

    static void Count(Text? text, Func<float> get, Action<float> set, int to)
    {
        if (text is null) { set(to); return; }
        Tweens.KillTarget(text);
        Tweens.To(get, v => { set(v); text.Content = ((int)MathF.Round(v)).ToString("N0"); }, to, 0.6f)
            .WithEase(Ease.OutQuad).Unscaled().WithTarget(text);
    }
}
