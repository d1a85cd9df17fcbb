/*
 * Computes each loading picture pixel by pixel from four colours, with sky, sun and skyline above
 * a fixed horizon and road and verge below it. Backgrounds calls Scene once per time of day, and
 * each call to it builds new textures and sprites. The tips are plain texts that the drawing
 * doesn't use.
 */
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The loading screens' pictures (a road running into the distance at three times of day) and tips.</summary>
public static class LoadingArt
{
    public static readonly string[] Tips =
    {
        "Tip: pass close to traffic for near-miss points.",
        "Tip: save nitro for the long straights.",
        "Tip: upgrades in the garage make every car faster.",
        "Tip: a two-way road pays more, but watch the oncoming lane!",
        "Tip: every fifth Mission is a Special race against the clock.",
        "Tip: come back every day for your daily reward.",
        "Tip: Dual races put your record on the line against a rival.",
        "Tip: crashing into traffic ends a Mission, so steer clear.",
    };

    /// <summary>Three backgrounds: day, sunset and night.</summary>
    public static Sprite[] Backgrounds() => new[]
    {
        Scene("day", new Color(0.22f, 0.45f, 0.85f), new Color(0.75f, 0.85f, 0.95f), new Color(1f, 0.95f, 0.75f), new Color(0.25f, 0.42f, 0.25f)),
        Scene("sunset", new Color(0.3f, 0.18f, 0.45f), new Color(1f, 0.55f, 0.3f), new Color(1f, 0.8f, 0.4f), new Color(0.25f, 0.18f, 0.2f)),
        Scene("night", new Color(0.02f, 0.03f, 0.09f), new Color(0.1f, 0.13f, 0.28f), new Color(0.85f, 0.88f, 1f), new Color(0.05f, 0.06f, 0.08f)),
    };

    static Sprite Scene(string name, Color top, Color horizon, Color sun, Color ground)
    {
        const int w = 384, h = 216;
        var t = new Texture(w, h, "loading-" + name);
        int horizonY = (int)(h * 0.55f);
        // The seed comes from the name's length, so a scene's skyline doesn't change between
        // calls, while two names of equal length would share one.
        var rng = new Random(name.Length * 31);
        int[] skyline = new int[w];
        for (int x = 0, height = 18; x < w; x++)
        {
            // A new building starts every 14 columns, 8 to 37 pixels high; the first column
            // already replaces the starting 18.
            if (x % 14 == 0) height = 8 + rng.Next(30);
            skyline[x] = height;
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (y < horizonY)
                {
                    float v = (float)y / horizonY;
                    // Squaring keeps the top colour dominant: halfway down, only a quarter of the
                    // horizon colour is mixed in.
                    c = Color.Lerp(top, horizon, v * v);
                    float dx = x - w * 0.68f, dy = y - horizonY * 0.62f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < 18f) c = sun;
                    else if (d < 40f) c = Color.Lerp(c, sun, (40f - d) / 22f * 0.35f);
                    // Comes after the sun so that tall buildings cover its lower part; a quarter
                    // of the sky colour still shows through.
                    if (horizonY - y < skyline[x]) c = Color.Lerp(c, ground, 0.75f);
                }
                else
                {
                    float v = (float)(y - horizonY) / (h - horizonY);
                    // The half width grows from 6 pixels at the horizon to about 166 in the bottom
                    // row, short of the 192 to the picture's side, so some verge remains.
                    float half = 6f + v * w * 0.42f;
                    float cx = w * 0.5f;
                    float off = MathF.Abs(x - cx);
                    if (off < half)
                    {
                        c = Color.Lerp(new Color(0.12f, 0.12f, 0.14f), new Color(0.2f, 0.2f, 0.22f), v);
                        // The square root makes the dashes longer towards the viewer: they
                        // alternate within a row or so near the horizon, but last four to five
                        // rows at the bottom.
                        bool stripe = off < 1f + v * 5f && ((int)(MathF.Sqrt(v) * 40f) % 2 == 0);
                        bool edge = MathF.Abs(off - half) < 1f + v * 4f;
                        if (stripe || edge) c = new Color(0.92f, 0.9f, 0.82f);
                    }
                    else c = Color.Lerp(ground, new Color(ground.R * 0.6f, ground.G * 0.6f, ground.B * 0.6f), v);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return new Sprite(t, name: name);
    }
}
