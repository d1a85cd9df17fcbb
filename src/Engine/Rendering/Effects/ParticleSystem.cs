using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Camera-facing particles: emitted by time (<see cref="RateOverTime"/>), by distance the emitter moves
/// (<see cref="RateOverDistance"/>) and in <see cref="Bursts"/>; each lives <see cref="StartLifetime"/>
/// seconds, flies at <see cref="StartSpeed"/> under <see cref="GravityModifier"/> and changes colour and
/// size over its life. Simulated after LateUpdate (also headless); the quality level scales the rates and
/// the particle limit. With <see cref="DrawnInWorld"/> off the 3D renderer leaves it to whoever reads
/// <see cref="Particles"/> (a UI canvas drawing a reward burst in its own space).
/// </summary>
public sealed class ParticleSystem : Behaviour, ISettled, IDrawnEffect
{
    /// <summary>One live particle, in world space or in the emitter's space (see <see cref="Space"/>).</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float RotationSpeed;
        public Color StartColor;

        public readonly float Life01 => Lifetime > 0f ? Math.Min(1f, Age / Lifetime) : 1f;
    }

    Particle[] particles = new Particle[64];
    int count;
    float time, emitCarry, distanceCarry;
    Vector3 lastPosition;
    bool havePosition, playing, emitting;
    RandomSource? random;

    // ---- settings -----------------------------------------------------------------------

    public bool PlayOnAwake { get; set; } = true;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds per cycle; a system that does not loop stops emitting after one.</summary>
    public float Duration { get; set; } = 5f;

    public int MaxParticles { get; set; } = 1000;

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 0.5f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }

    /// <summary>Multiplies the start colour over the life (0..1); null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the life (0..1); null keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Times the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (air drag); 0 for none.</summary>
    public float Drag { get; set; }

    public SimulationSpace Space { get; set; } = SimulationSpace.World;

    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter moves.</summary>
    public float RateOverDistance { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    public float ShapeRadius { get; set; } = 0.2f;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>The particle picture; null draws soft round dots.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Adds light instead of blending (fire, nitro, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>Use real time, so the system keeps moving while the game is paused (UI bursts).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Drawn by the 3D renderer; off for systems something else draws from <see cref="Particles"/>.</summary>
    public bool DrawnInWorld { get; set; } = true;

    /// <summary>
    /// Draw flat over the UI in screen pixels instead of in the 3D view: for an emitter on a UI canvas, whose
    /// world space is screen pixels (origin bottom left, y up). Sizes and speeds are then in pixels, and
    /// gravity pulls at <see cref="GravityModifier"/> × 981 pixels per second².
    /// </summary>
    public bool ScreenSpace { get; set; }

    // ---- state --------------------------------------------------------------------------

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    public bool IsPlaying => playing;

    /// <summary>Playing and still making new particles (a stopped system lets its particles finish).</summary>
    public bool IsEmitting => playing && emitting;

    public bool IsAlive => IsEmitting || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The limit after the quality level's scaling.</summary>
    public int EffectiveMaxParticles => Math.Max(1, (int)(MaxParticles * QualityScale));

    float QualityScale => RenderSystem.Current?.Quality.ParticleScale ?? 1f;

    public void Play()
    {
        if (!playing || !emitting)
        {
            time = 0f;
            emitCarry = 0f;
        }
        playing = true;
        emitting = true;
        havePosition = false;
    }

    /// <summary>Stops making particles; the live ones finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) { Clear(); playing = false; }
    }

    public void Clear() => count = 0;

    /// <summary>Makes <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n; i++) Spawn(origin, rotation);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the renderer calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        random ??= GameHost.Current?.Random ?? new RandomSource(1);
        Age(dt);
        if (!playing || !emitting) { if (count == 0 && !emitting) playing = false; return; }

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        float scale = QualityScale;
        // A burst at 0 s fires on the first frame of a cycle.
        float prevTime = time == 0f ? -1e-6f : time;
        time += dt;

        emitCarry += RateOverTime * scale * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        if (RateOverDistance > 0f && havePosition)
        {
            distanceCarry += Vector3.Distance(pos, lastPosition) * RateOverDistance * scale;
            int m = (int)distanceCarry;
            distanceCarry -= m;
            n += m;
        }
        lastPosition = pos;
        havePosition = true;
        for (int i = 0; i < n; i++) Spawn(pos, rot);

        RunBursts(prevTime, time, pos, rot, scale);

        if (time >= Duration)
        {
            if (Looping)
            {
                time -= Duration;
                    RunBursts(-1e-6f, time, pos, rot, scale);
            }
            else emitting = false;
        }
    }

    void RunBursts(float from, float to, Vector3 pos, Quaternion rot, float scale)
    {
        // Each cycle of each burst fires in the frame whose time window (from, to] holds it.
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            for (int c = 0; c < Math.Max(1, burst.Cycles); c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at > from && at <= to)
                {
                    int k = Math.Max(1, (int)MathF.Round(burst.Count * scale));
                    for (int i = 0; i < k; i++) Spawn(pos, rot);
                }
            }
        }
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -9.81f * (ScreenSpace ? 100f : 1f) * GravityModifier * dt, 0f);
        if (Space == SimulationSpace.Local) g = Vector3.Transform(g, Quaternion.Conjugate(Transform.Rotation));
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    void Spawn(Vector3 origin, Quaternion rotation)
    {
        random ??= GameHost.Current?.Random ?? new RandomSource(1);
        if (count >= EffectiveMaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(16, MaxParticles)));
        if (count == particles.Length) return;
        Vector3 localPos, localDir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                localDir = SafeDir(random.InsideUnitSphere());
                localPos = localDir * ShapeRadius * MathF.Cbrt(random.Value);
                break;
            case EmitterShape.Box:
                localPos = new Vector3((random.Value - 0.5f) * BoxSize.X, (random.Value - 0.5f) * BoxSize.Y, (random.Value - 0.5f) * BoxSize.Z);
                localDir = Vector3.UnitZ;
                break;
            case EmitterShape.Point:
                localPos = Vector3.Zero;
                localDir = SafeDir(random.InsideUnitSphere());
                break;
            default:
                var disc = random.InsideUnitCircle() * ShapeRadius;
                localPos = new Vector3(disc.X, disc.Y, 0f);
                float a = Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f * MathF.Sqrt(random.Value);
                float th = random.Value * MathF.Tau;
                localDir = new Vector3(MathF.Sin(a) * MathF.Cos(th), MathF.Sin(a) * MathF.Sin(th), MathF.Cos(a));
                break;
        }
        float speed = StartSpeed.Pick(random);
        ref var p = ref particles[count++];
        if (Space == SimulationSpace.World)
        {
            var s = Transform.LossyScale;
            p.Position = origin + Vector3.Transform(localPos * s, rotation);
            p.Velocity = Vector3.Transform(localDir, rotation) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = 0f;
        p.Lifetime = Math.Max(0.01f, StartLifetime.Pick(random));
        p.Size = StartSize.Pick(random);
        p.Rotation = StartRotation.Pick(random);
        p.RotationSpeed = RotationSpeed.Pick(random);
        p.StartColor = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, random.Value) : StartColor;
    }

    static Vector3 SafeDir(Vector3 v) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>The colour of a particle now (start colour × colour over lifetime).</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.Life01);

    /// <summary>The size of a particle now (start size × size over lifetime).</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime is null ? p.Size : p.Size * SizeOverLifetime.Evaluate(p.Life01);

    // ---- engine hooks -------------------------------------------------------------------

    int ISettled.SettleOrder => 30;

    void ISettled.Settle() => Simulate(UnscaledTime ? Overtake.Engine.Time.UnscaledDeltaTime : Overtake.Engine.Time.DeltaTime);

    int IDrawnEffect.Layer => SceneObject.Layer;

    bool IDrawnEffect.Visible => DrawnInWorld && !ScreenSpace && count > 0;

    /// <summary>The quads of a screen-space system, in screen pixels with y down (what 2D drawing takes).</summary>
    internal void BuildScreen(QuadBatch batch, float screenHeight)
    {
        batch.Texture = Texture ?? DefaultTextures.SoftDot;
        batch.Additive = Additive;
        bool local = Space == SimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var c = ColorOf(p);
            if (c.A <= 0.004f) continue;
            float half = SizeOf(p) * 0.5f;
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            pos = new Vector3(pos.X, screenHeight - pos.Y, 0f);
            float rad = p.Rotation * MathF.PI / 180f, cs = MathF.Cos(rad) * half, sn = MathF.Sin(rad) * half;
            var r = new Vector3(cs, -sn, 0f);
            var u = new Vector3(-sn, -cs, 0f);
            batch.Add(pos - r - u, pos + r - u, pos + r + u, pos - r + u, c);
        }
    }

    Vector3 IDrawnEffect.SortPosition => Transform.Position;

    void IDrawnEffect.Build(QuadBatch batch, in EffectView view)
    {
        batch.Texture = Texture ?? DefaultTextures.SoftDot;
        batch.Additive = Additive;
        bool local = Space == SimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var c = ColorOf(p);
            if (c.A <= 0.004f) continue;
            float half = SizeOf(p) * 0.5f;
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            pos = view.Bend.Apply(pos, view.Position);
            Vector3 r = view.Right, u = view.Up;
            if (p.Rotation != 0f)
            {
                float rad = p.Rotation * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
                (r, u) = (r * cs + u * sn, u * cs - r * sn);
            }
            r *= half;
            u *= half;
            batch.Add(pos - r - u, pos + r - u, pos + r + u, pos - r + u, c);
        }
    }

    /// <summary>When the system first wakes: starts playing if <see cref="PlayOnAwake"/>.</summary>
    protected override void Awake()
    {
        random = GameHost.Current?.Random;
        if (PlayOnAwake) Play();
    }

    /// <summary>Each time it becomes enabled on an active object: it joins the simulated and drawn sets.</summary>
    protected override void OnEnable()
    {
        var rs = RenderSystem.Of(this);
        rs?.Add((ISettled)this);
        rs?.Add((IDrawnEffect)this);
        rs?.screenParticles.Add(this);
    }

    /// <summary>Each time it is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable()
    {
        var rs = RenderSystem.Of(this);
        rs?.Remove((ISettled)this);
        rs?.Remove((IDrawnEffect)this);
        rs?.screenParticles.Remove(this);
    }
}
