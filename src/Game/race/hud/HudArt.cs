/*
 * Paints the icons, dial, cups and overlays of the race screens on demand and keeps each finished
 * sprite for the rest of the run. Each picture member passes `Get` a cache name, a pixel size and
 * a painting callback; `Get` runs the callback only when the name is not yet in the shared
 * `cache`, so later reads cost a lookup. Shapes are given in pixels with y growing downward, and
 * later shapes cover earlier ones, so the order of calls inside a callback matters. Many pictures
 * are painted white so that the image showing them can set the colour.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The HUD's and result screens' pictures, painted once in code and kept.</summary>
public static class HudArt
{
    static readonly Dictionary<string, Sprite> cache = new();
    static readonly Color White = Color.White;
    static readonly Color Gold = new(1f, 0.78f, 0.16f);
    static readonly Color GoldDark = new(0.78f, 0.5f, 0.05f);
    static readonly Color Silver = new(0.72f, 0.75f, 0.8f);
    static readonly Color SilverDark = new(0.42f, 0.45f, 0.5f);

    /// <summary>
    /// The name alone is the key: size and callback are ignored on a hit, so two pictures sharing a
    /// name would both return whichever was painted first. A picture that depends on an argument
    /// must put it in the name, as `Arrow` does with "arrow-l" and "arrow-r". The sprite is stored
    /// only after `paint` and `Finish` have returned, so a callback that throws leaves no entry and
    /// the next read paints again.
    /// </summary>
    static Sprite Get(string name, int w, int h, Action<Painter> paint)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        var p = new Painter(w, h, "hud-" + name);
        paint(p);
        s = new Sprite(p.Finish(), name: name);
        cache[name] = s;
        return s;
    }

    public static Sprite Circle => Get("circle", 128, 128, p => p.Circle(new(64f), 62f, White));

    /// <summary>The rev dial: a dark disc with a ring of ticks, the red zone at the top end.</summary>
    public static Sprite Dial => Get("dial", 256, 256, p =>
    {
        var c = new Vector2(128f);
        p.Circle(c, 126f, new Color(0.05f, 0.06f, 0.1f, 0.85f));
        p.Ring(c, 124f, 6f, new Color(1f, 1f, 1f, 0.5f));
        for (int i = 0; i <= 12; i++)
        {
            // Ticks from zero revs (lower left) clockwise round to full revs (lower right), where the rev arc runs.
            float a = (226.8f - i * 250.2f / 12f) * MathF.PI / 180f;
            // The angle is measured counter-clockwise from the right while pixel y grows downward,
            // hence the minus on the sine. Tick 0 at 226.8 degrees gives about (-0.68, 0.73),
            // lower left; tick 12 at 226.8 - 250.2 = -23.4 degrees gives about (0.92, 0.40), lower
            // right.
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            var col = i >= 10 ? new Color(1f, 0.25f, 0.2f) : White;
            p.Stroke(c + dir * 96f, c + dir * (i % 2 == 0 ? 114f : 108f), i % 2 == 0 ? 6f : 3f, col);
        }
    });

    /// <summary>The dial's arc fill (a ring, filled radially by the rev bar).</summary>
    public static Sprite DialArc => Get("dial-arc", 256, 256, p => p.Ring(new(128f), 92f, 14f, White));

    /// <summary>
    /// The hub is at (16, 128), the exact middle of the 32 by 256 picture, so turning the image
    /// about its centre swings the tip around the hub. That is why the lower half stays empty below
    /// the hub; cropping it would move the turning point.
    /// </summary>
    public static Sprite Needle => Get("needle", 32, 256, p =>
    {
        p.Polygon(new[] { new Vector2(16f, 20f), new Vector2(24f, 128f), new Vector2(8f, 128f) }, new Color(1f, 0.3f, 0.2f));
        p.Circle(new(16f, 128f), 14f, White);
    });

    public static Sprite Arrow(bool left) => Get(left ? "arrow-l" : "arrow-r", 128, 128, p =>
    {
        // Mirrors x about the middle column, 64: the tip P(38, 0) lands at x = 102 for the right
        // arrow and at x = 26 for the left one.
        float s = left ? -1f : 1f;
        Vector2 P(float x, float y) => new(64f + s * x, 64f + y);
        p.Polygon(new[] { P(-34f, -44f), P(38f, 0f), P(-34f, 44f), P(-18f, 0f) }, White);
    });

    public static Sprite Gas => Get("gas", 120, 160, p =>
    {
        p.RoundedRect(new Rect(20f, 8f, 80f, 144f), 18f, White);
        for (int i = 0; i < 4; i++) p.FillRect(new Rect(32f, 28f + i * 30f, 56f, 10f), new Color(0f, 0f, 0f, 0.35f));
    });

    public static Sprite Brake => Get("brake", 140, 110, p =>
    {
        p.RoundedRect(new Rect(8f, 16f, 124f, 78f), 16f, White);
        for (int i = 0; i < 3; i++) p.FillRect(new Rect(26f + i * 34f, 32f, 18f, 46f), new Color(0f, 0f, 0f, 0.35f));
    });

    public static Sprite Nitro => Get("nitro", 128, 128, p =>
    {
        p.RoundedRect(new Rect(40f, 24f, 48f, 90f), 12f, White);
        p.FillRect(new Rect(54f, 10f, 20f, 18f), White);
        p.Polygon(new[] { new Vector2(70f, 34f), new Vector2(50f, 72f), new Vector2(64f, 72f), new Vector2(56f, 104f), new Vector2(80f, 62f), new Vector2(66f, 62f) }, new Color(0.1f, 0.5f, 1f));
    });

    public static Sprite Pause => Get("pause", 96, 96, p =>
    {
        p.RoundedRect(new Rect(24f, 18f, 16f, 60f), 5f, White);
        p.RoundedRect(new Rect(56f, 18f, 16f, 60f), 5f, White);
    });

    public static Sprite CameraIcon => Get("camera", 96, 96, p =>
    {
        p.RoundedRect(new Rect(12f, 28f, 72f, 50f), 10f, White);
        p.FillRect(new Rect(34f, 18f, 28f, 14f), White);
        p.Circle(new(48f, 53f), 15f, new Color(0.1f, 0.12f, 0.2f));
        p.Circle(new(48f, 53f), 8f, White);
    });

    public static Sprite Clock => Get("clock", 96, 96, p =>
    {
        p.Ring(new(48f, 52f), 38f, 8f, White);
        p.FillRect(new Rect(40f, 4f, 16f, 10f), White);
        p.Stroke(new(48f, 52f), new(48f, 28f), 6f, White);
        p.Stroke(new(48f, 52f), new(64f, 60f), 6f, White);
    });

    public static Sprite Coin => Get("coin", 96, 96, p =>
    {
        p.Circle(new(48f), 44f, GoldDark);
        p.Circle(new(48f), 36f, Gold);
        p.Star(new(48f), 22f, 10f, 5, GoldDark);
    });

    public static Sprite Diamond => Get("diamond", 96, 96, p =>
    {
        p.Polygon(new[] { new Vector2(20f, 34f), new Vector2(34f, 16f), new Vector2(62f, 16f), new Vector2(76f, 34f), new Vector2(48f, 82f) }, new Color(0.3f, 0.85f, 1f));
        p.Polygon(new[] { new Vector2(20f, 34f), new Vector2(76f, 34f), new Vector2(48f, 82f) }, new Color(0.15f, 0.6f, 0.95f));
        p.Stroke(new(34f, 16f), new(42f, 34f), 3f, new Color(1f, 1f, 1f, 0.7f));
    });

    public static Sprite Points => Get("points", 64, 64, p =>
    {
        p.Star(new(32f), 30f, 13f, 5, Gold);
        p.Star(new(32f), 20f, 9f, 5, new Color(1f, 0.92f, 0.5f));
    });

    /// <summary>Two cars side by side: the near-miss icon.</summary>
    public static Sprite NearMiss => Get("nearmiss", 160, 160, p =>
    {
        p.RoundedRect(new Rect(24f, 24f, 44f, 94f), 13f, White);
        p.RoundedRect(new Rect(92f, 42f, 44f, 94f), 13f, new Color(1f, 0.72f, 0.12f));
        p.Stroke(new(80f, 16f), new(80f, 144f), 5f, new Color(1f, 1f, 1f, 0.6f));
    });

    /// <summary>A burst: the destroy icon.</summary>
    public static Sprite Destroy => Get("destroy", 160, 160, p =>
    {
        p.Star(new(80f), 74f, 36f, 9, new Color(1f, 0.45f, 0.1f));
        p.Star(new(80f), 44f, 20f, 7, new Color(1f, 0.9f, 0.3f));
    });

    /// <summary>A winner's cup (gold, with a star) or a loser's (grey, cracked).</summary>
    public static Sprite Cup(bool win) => Get(win ? "cup-win" : "cup-fail", 256, 256, p =>
    {
        var body = win ? Gold : Silver;
        var dark = win ? GoldDark : SilverDark;
        // The handles go first because the bowl then covers their inner parts and leaves only the
        // outer loops to be seen. The stem, y 156 to 196, starts above the bowl's tip at 162 and
        // ends below the top of the foot at 192, so the parts join without a gap.
        p.Ring(new(58f, 96f), 34f, 12f, dark);
        p.Ring(new(198f, 96f), 34f, 12f, dark);
        p.Polygon(new[] { new Vector2(54f, 36f), new Vector2(202f, 36f), new Vector2(184f, 132f), new Vector2(128f, 162f), new Vector2(72f, 132f) }, body);
        p.FillRect(new Rect(114f, 156f, 28f, 40f), dark);
        p.RoundedRect(new Rect(72f, 192f, 112f, 22f), 6f, body);
        p.RoundedRect(new Rect(56f, 212f, 144f, 28f), 8f, dark);
        if (win) p.Star(new(128f, 86f), 30f, 13f, 5, new Color(1f, 0.95f, 0.6f));
        else p.Polygon(new[] { new Vector2(120f, 36f), new Vector2(140f, 36f), new Vector2(118f, 84f), new Vector2(138f, 96f), new Vector2(112f, 150f), new Vector2(122f, 100f), new Vector2(104f, 90f) }, new Color(0.12f, 0.13f, 0.18f));
    });

    public static Sprite Home => Get("home", 96, 96, p =>
    {
        p.Polygon(new[] { new Vector2(48f, 12f), new Vector2(86f, 46f), new Vector2(10f, 46f) }, White);
        p.FillRect(new Rect(22f, 44f, 52f, 40f), White);
        p.FillRect(new Rect(40f, 58f, 16f, 26f), new Color(0.1f, 0.12f, 0.2f));
    });

    public static Sprite Next => Get("next", 96, 96, p =>
    {
        p.Polygon(new[] { new Vector2(18f, 16f), new Vector2(56f, 48f), new Vector2(18f, 80f) }, White);
        p.Polygon(new[] { new Vector2(46f, 16f), new Vector2(84f, 48f), new Vector2(46f, 80f) }, White);
    });

    public static Sprite Replay => Get("replay", 96, 96, p =>
    {
        p.Ring(new(48f), 32f, 10f, White);
        p.FillRect(new Rect(0f, 40f, 40f, 56f), new Color(0f, 0f, 0f, 0f));
        p.Polygon(new[] { new Vector2(6f, 40f), new Vector2(32f, 40f), new Vector2(19f, 60f) }, White);
    });

    public static Sprite Video => Get("video", 96, 96, p =>
    {
        p.RoundedRect(new Rect(8f, 22f, 60f, 52f), 10f, White);
        p.Polygon(new[] { new Vector2(66f, 48f), new Vector2(90f, 28f), new Vector2(90f, 68f) }, White);
    });

    public static Sprite Hand => Get("hand", 128, 128, p =>
    {
        p.RoundedRect(new Rect(48f, 8f, 24f, 70f), 12f, White);
        p.RoundedRect(new Rect(30f, 56f, 76f, 64f), 22f, White);
    });

    /// <summary>Cracks spreading from a point: the crash overlay.</summary>
    public static Sprite BrokenGlass(int seed) => Get("glass-" + seed, 512, 288, p =>
    {
        // Every draw comes from this one generator, so the seed fixes the whole pattern and can
        // stand for it in the cache name. Adding, removing or reordering a `Range` call changes
        // all the cracks drawn after it.
        var rng = new RandomSource(seed);
        var c = new Vector2(rng.Range(160f, 352f), rng.Range(90f, 200f));
        var line = new Color(1f, 1f, 1f, 0.85f);
        int spokes = 11;
        for (int i = 0; i < spokes; i++)
        {
            // Spokes are Tau / 11, about 0.57 radians, apart; a jitter of 0.2 each way still
            // leaves neighbours at least 0.17 apart before the bends below. `a` keeps its drift
            // from segment to segment, so a crack wanders instead of zigzagging about one
            // direction. Five segments of 30 to 70 pixels reach up to 350, so points can fall
            // outside the 512 by 288 picture.
            float a = i * MathF.Tau / spokes + rng.Range(-0.2f, 0.2f);
            var pos = c;
            for (int k = 0; k < 5; k++)
            {
                a += rng.Range(-0.35f, 0.35f);
                var next = pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(30f, 70f);
                p.Stroke(pos, next, 2.5f, line);
                pos = next;
            }
        }
        // The radii are 26, 52 and 78, each off by up to 5, so neighbouring rings stay at least 16
        // apart and never cross.
        for (int r = 1; r <= 3; r++) p.Ring(c, 26f * r + rng.Range(-5f, 5f), 2f, new Color(1f, 1f, 1f, 0.6f));
    });

    /// <summary>A small sparkle for the win and experience bursts.</summary>
    public static Sprite Spark => Get("spark", 48, 48, p =>
    {
        p.Star(new(24f), 22f, 6f, 4, White);
        p.Circle(new(24f), 6f, White);
    });
}
