using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The combo counter: the points of near misses and destroyed bots count up in one go after the
/// running count, with a flash at the side of the car where it happened.
/// </summary>
public sealed class UICombo : Behaviour
{
    /// <summary>Side flashes of a near miss and of a destroyed bot.</summary>
    public ComboFlash? _nearMiss, _destroy;
    public Text? pointText, targetText;
    public Image? iconImage;
    /// <summary>One picture per challenge type, in its order: NearMiss, Destroy, Points.</summary>
    public List<Sprite> listIcon = new();
    public int lastNumber, currNumber, temNumber;
    public bool isAnim;
    public float _XNearMissPos, _XDestroyPos;

    /// <summary>The counter at the start of a race: the target and its icon in Challenge, the points icon elsewhere.</summary>
    public void StartGame(ModeOption mode, int targetPoint, ChallangeType type)
    {
        if (_nearMiss is not null) _XNearMissPos = MathF.Abs(_nearMiss.Transform.LocalPosition.X);
        if (_destroy is not null) _XDestroyPos = MathF.Abs(_destroy.Transform.LocalPosition.X);
        if (pointText is not null) pointText.Content = "0";
        if (mode == ModeOption.Challenge)
        {
            if (targetText is not null)
            {
                targetText.Content = "/" + targetPoint.ToString(CultureInfo.InvariantCulture);
                targetText.SceneObject.SetActive(true);
            }
            SetIcon(IconOf(type), type == ChallangeType.Points ? 1f : 0.4f);
        }
        else
        {
            targetText?.SceneObject.SetActive(false);
            SetIcon(IconOf(ChallangeType.Points), 1f);
        }
        isAnim = false;
        phase = CountPhase.Idle;
        lastNumber = currNumber = temNumber = 0;
    }

    Sprite? IconOf(ChallangeType type)
    {
        int i = (int)type;
        return i >= 0 && i < listIcon.Count ? listIcon[i] : null;
    }

    void SetIcon(Sprite? sprite, float scale)
    {
        if (iconImage is null) return;
        if (sprite is not null)
        {
            iconImage.Sprite = sprite;
            iconImage.SetNativeSize();
        }
        iconImage.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>A near miss (or a destroyed bot) worth <paramref name="point"/> on the left or right.</summary>
    public void HitCombo(bool isNearMiss, int point, bool isleft)
    {
        var fx = isNearMiss ? _nearMiss : _destroy;
        float offset = isNearMiss ? _XNearMissPos : _XDestroyPos;
        if (fx is not null)
        {
            var p = fx.Transform.LocalPosition;
            fx.Transform.LocalPosition = new Vector3(isleft ? -offset : offset, p.Y, p.Z);
            fx.Play();
        }
        temNumber += point;
    }

    /// <summary>After every frame of a running race: the points waiting start one count when none runs.</summary>
    public void OnUpdateUI()
    {
        if (isAnim || temNumber <= 0) return;
        lastNumber = currNumber;
        currNumber += temNumber;
        temNumber = 0;
        if (pointText is null || !pointText.SceneObject.ActiveInHierarchy)
        {
            if (pointText is not null) pointText.Content = NumberStrings.Plain(currNumber);
            return;
        }
        isAnim = true;
        phase = CountPhase.Counting;
        phaseAge = 0f;
    }

    // The count: the number eases up over CountTime of game time, then the text grows to PunchScale and
    // settles back, and the next points may start. Run here rather than by tweens, which would build new
    // tweens and callbacks for every combo.
    const float CountTime = 1f, GrowTime = 0.125f, SettleTime = 0.25f, PunchScale = 1.1f;

    enum CountPhase { Idle, Counting, Growing, Settling }

    CountPhase phase;
    float phaseAge;
    Vector3 scaleFrom;

    /// <summary>Every frame: moves a running count on by the game's frame time.</summary>
    protected override void Update()
    {
        if (phase == CountPhase.Idle) return;
        if (pointText is null)
        {
            Finish();
            return;
        }
        phaseAge += Time.DeltaTime;
        var t = pointText.Transform;
        switch (phase)
        {
            case CountPhase.Counting:
            {
                float k = Maths.Clamp01(phaseAge / CountTime);
                float shown = lastNumber + (currNumber - lastNumber) * Easing.Evaluate(Ease.OutQuad, k);
                pointText.Content = NumberStrings.Plain((int)MathF.Round(shown, MidpointRounding.AwayFromZero));
                if (k >= 1f) Next(CountPhase.Growing, t);
                break;
            }
            case CountPhase.Growing:
            {
                float k = Maths.Clamp01(phaseAge / GrowTime);
                t.LocalScale = Vector3.Lerp(scaleFrom, new Vector3(PunchScale), Easing.Evaluate(Ease.InCubic, k));
                if (k >= 1f) Next(CountPhase.Settling, t);
                break;
            }
            case CountPhase.Settling:
            {
                float k = Maths.Clamp01(phaseAge / SettleTime);
                t.LocalScale = Vector3.Lerp(scaleFrom, Vector3.One, Easing.Evaluate(Ease.OutCubic, k));
                if (k >= 1f) Finish();
                break;
            }
        }
    }

    void Next(CountPhase next, Transform t)
    {
        phase = next;
        phaseAge = 0f;
        scaleFrom = t.LocalScale;
    }

    void Finish()
    {
        phase = CountPhase.Idle;
        isAnim = false;
    }
}

/// <summary>A short flash beside the car: pops up, grows and fades (unscaled time).</summary>
public sealed class ComboFlash : Behaviour
{
    public Graphic? graphic;
    float age = -1f;
    const float Life = 0.6f;

    public void Play()
    {
        age = 0f;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (age < 0f || graphic is null) return;
        age += Time.UnscaledDeltaTime;
        float t = age / Life;
        if (t >= 1f)
        {
            age = -1f;
            graphic.Color = graphic.Color with { A = 0f };
            return;
        }
        Transform.LocalScale = new Vector3(0.8f + 0.5f * t);
        graphic.Color = graphic.Color with { A = 1f - t * t };
    }
}
