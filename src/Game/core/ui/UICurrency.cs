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
    Counter gold, diamond;

    public int currentGold => _currentGold;

    public int currentDiamond => _currentDiamond;

    /// <summary>Seconds a counter takes to reach its new value.</summary>
    public const float CountTime = 0.25f;

    /// <summary>Whether either counter is still on its way.</summary>
    public bool IsCounting => gold.running || diamond.running;

    public void UpdateGoldValue(int value)
    {
        if (value == _currentGold) return;
        _currentGold = value;
        gold.CountTo(value, goldValueText);
    }

    public void UpdateDiamondValue(int value)
    {
        if (value == _currentDiamond) return;
        _currentDiamond = value;
        diamond.CountTo(value, diaMondVaueText);
    }

    /// <summary>Both counters count down to zero.</summary>
    public void ResetValue()
    {
        _currentGold = 0;
        _currentDiamond = 0;
        gold.CountTo(0, goldValueText);
        diamond.CountTo(0, diaMondVaueText);
    }

    /// <summary>Every frame: the running counters move on in real time (they count while the game is paused too).</summary>
    protected override void Update()
    {
        gold.Advance(goldValueText);
        diamond.Advance(diaMondVaueText);
    }

    // A counter runs here rather than as a tween: a race HUD counts at every pickup, and a tween with its
    // callbacks would be built each time.
    struct Counter
    {
        public float shown, from, to, age;
        public bool running;

        public void CountTo(int value, Text? text)
        {
            if (text is null)
            {
                shown = value;
                running = false;
                return;
            }
            from = shown;
            to = value;
            age = 0f;
            running = true;
        }

        public void Advance(Text? text)
        {
            if (!running) return;
            if (text is null) { running = false; return; }
            age += Time.UnscaledDeltaTime;
            float k = Maths.Clamp01(age / CountTime);
            shown = from + (to - from) * Easing.Evaluate(Ease.OutQuad, k);
            text.Content = NumberStrings.Grouped((int)MathF.Round(shown));
            if (k >= 1f) running = false;
        }
    }
}
