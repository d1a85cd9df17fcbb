namespace Overtake.Engine.Rendering;

/// <summary>Colours at times 0..1, blended linearly between keys (colour over a particle's life, line colours).</summary>
public sealed class ColorGradient
{
    readonly (float time, Color color)[] keys;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        this.keys = keys.Length == 0 ? new[] { (0f, Color.White) } : ((float, Color)[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> over the whole range.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>Fades alpha from 1 to 0 over the whole range, keeping the colour.</summary>
    public static ColorGradient FadeOut(Color c) => new((0f, c), (1f, c.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].color;
    }
}
