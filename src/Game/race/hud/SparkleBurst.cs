/*
 * Drives a fixed pool of child images as UI particles, and separately copies a slider's value into
 * an image's fill. Build creates the images and Play spawns them all; Update then ages and moves
 * them until none is left or playing is cleared. Four arrays share one index per picture, so they
 * must be resized together. Confetti starts itself on enable and keeps recycling its pieces, while
 * a burst needs a call to Play.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// UI particles: a pool of small pictures thrown out from the element's centre (a burst) or raining
/// from the top of the screen (confetti, the win effect), moved on unscaled time.
/// </summary>
public sealed class SparkleBurst : Behaviour
{
    public bool confetti;
    /// <summary>
    /// Read only for bursts; confetti respawns its pieces whatever this says.
    /// </summary>
    public bool loop;
    public int count = 24;
    public float speed = 600f;
    public float life = 1.2f;
    public Color[] colors = { new(1f, 0.78f, 0.16f), new(0.3f, 0.8f, 1f), new(1f, 0.35f, 0.4f), new(0.5f, 1f, 0.45f), Color.White };
    Image[] parts = Array.Empty<Image>();
    Vector2[] velocity = Array.Empty<Vector2>();
    /// <summary>
    /// Seconds since spawn; a negative value means the piece is still waiting, hidden, for its
    /// start.
    /// </summary>
    float[] age = Array.Empty<float>();
    float[] spin = Array.Empty<float>();
    bool playing;
    readonly RandomSource rng = new(7);

    /// <summary>Makes the pictures now (while the HUD is built) rather than at the first burst, which would hold that frame.</summary>
    public void Prepare() => Build();

    void Build()
    {
        // Repeated calls cost nothing until count changes, so Play can call this every time.
        if (parts.Length == count) return;
        parts = new Image[count];
        velocity = new Vector2[count];
        age = new float[count];
        spin = new float[count];
        for (int i = 0; i < count; i++)
        {
            var rt = UiKit.Node("Spark", Transform, new Vector2(0.5f), Vector2.Zero, confetti ? new Vector2(22f, 34f) : new Vector2(30f, 30f));
            var img = rt.SceneObject.AddComponent<Image>();
            img.Sprite = confetti ? null : HudArt.Spark;
            img.RaycastTarget = false;
            img.Color = colors[i % colors.Length] with { A = 0f };
            parts[i] = img;
        }
    }

    public void Play()
    {
        Build();
        SceneObject.SetActive(true);
        playing = true;
        // Confetti starts at ages between -life and 0, so the pieces fall in a stagger instead of
        // one row.
        for (int i = 0; i < parts.Length; i++) Spawn(i, confetti ? -rng.Range(0f, life) : 0f);
    }

    public void Stop()
    {
        playing = false;
        foreach (var p in parts) p.Color = p.Color with { A = 0f };
    }

    protected override void OnEnable()
    {
        if (confetti) Play();
    }

    protected override void OnDisable() => playing = false;

    void Spawn(int i, float startAge)
    {
        age[i] = startAge;
        var rt = (RectTransform)parts[i].Transform;
        if (confetti)
        {
            var size = (Transform as RectTransform)?.Rect.Size ?? new Vector2(1920f, 1080f);
            rt.AnchoredPosition = new Vector2(rng.Range(-0.5f, 0.5f) * size.X, size.Y * 0.5f + 40f);
            velocity[i] = new Vector2(rng.Range(-80f, 80f), -rng.Range(250f, 450f));
        }
        else
        {
            rt.AnchoredPosition = Vector2.Zero;
            float a = rng.Range(0f, MathF.Tau);
            // A random direction at 40 to 100 percent of speed, so 240 to 600 units per second by
            // default.
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(0.4f, 1f) * speed;
        }
        spin[i] = rng.Range(-6f, 6f);
    }

    protected override void Update()
    {
        if (!playing) return;
        float dt = Time.UnscaledDeltaTime;
        var size = (Transform as RectTransform)?.Rect.Size ?? new Vector2(1920f, 1080f);
        bool any = false;
        for (int i = 0; i < parts.Length; i++)
        {
            age[i] += dt;
            var img = parts[i];
            var rt = (RectTransform)img.Transform;
            // A waiting piece still counts as active, or the effect would end before it appeared.
            if (age[i] < 0f) { img.Color = img.Color with { A = 0f }; any = true; continue; }
            if (confetti)
            {
                rt.AnchoredPosition += velocity[i] * dt;
                rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, age[i] * spin[i]);
                img.Color = img.Color with { A = 1f };
                // With a height of 1080, a piece starts at 580 and returns to the top once below
                // -580.
                if (rt.AnchoredPosition.Y < -size.Y * 0.5f - 40f) Spawn(i, 0f);
                any = true;
                continue;
            }
            float t = age[i] / life;
            if (t >= 1f)
            {
                if (loop) Spawn(i, 0f);
                else { img.Color = img.Color with { A = 0f }; continue; }
            }
            // Drag: at 60 frames per second each frame keeps about 96 percent of the speed. The
            // floor of zero stops a frame longer than 0.4 seconds from reversing the motion.
            velocity[i] *= MathF.Max(0f, 1f - 2.5f * dt);
            rt.AnchoredPosition += velocity[i] * dt;
            rt.LocalScale = new Vector3(1f - 0.6f * t);
            img.Color = img.Color with { A = 1f - t };
            any = true;
        }
        if (!any) playing = false;
    }
}

/// <summary>Shows a slider's value as the fill of a filled image (round gauges).</summary>
public sealed class SliderImageFill : Behaviour
{
    public Slider? slider;
    public Image? image;

    protected override void LateUpdate()
    {
        if (slider is null || image is null) return;
        float v = slider.NormalizedValue;
        // Written only on a change, so a still slider leaves the image untouched.
        if (image.FillAmount != v) image.FillAmount = v;
    }
}
