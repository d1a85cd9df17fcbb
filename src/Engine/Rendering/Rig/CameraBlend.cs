namespace Overtake.Engine.Rendering;

/// <summary>How the brain moves from one live virtual camera to the next: a style and a duration in seconds.</summary>
public sealed record CameraBlend(BlendStyle Style = BlendStyle.EaseInOut, float Duration = 2f, Curve? Curve = null)
{
    public static readonly CameraBlend Cut = new(BlendStyle.Cut, 0f);

    /// <summary>The weight of the new camera <paramref name="t"/> seconds into the blend (0..1).</summary>
    public float Weight(float t)
    {
        if (Style == BlendStyle.Cut || Duration <= 0f) return 1f;
        float x = Maths.Clamp01(t / Duration);
        return Style switch
        {
            BlendStyle.Linear => x,
            BlendStyle.EaseIn => x * x,
            BlendStyle.EaseOut => 1f - (1f - x) * (1f - x),
            BlendStyle.Custom when Curve is not null => Maths.Clamp01(Curve.Evaluate(x)),
            _ => x * x * (3f - 2f * x),
        };
    }
}
