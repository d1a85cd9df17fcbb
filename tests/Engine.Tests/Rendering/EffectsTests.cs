/*
 * Checks particle emission, limits, colour and size over a lifetime, and the quads that particles
 * and lines produce. Emission tests fix the frame time at 0.05 s, so a number of host steps stands
 * for a known time and particle counts can be worked out in advance. The drawing tests skip the
 * renderer: they pass a quad batch to the effect and read back its positions and colours.
 */
using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Tests.Rendering;

public class EffectsTests
{
    /// <summary>
    /// The lifetime of 10 s outlasts the short runs, so particles do not die during a count. It is
    /// set before the callback, which may therefore override it.
    /// </summary>
    static ParticleSystem Make(HeadlessHost host, Action<ParticleSystem>? setup = null)
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.StartLifetime = 10f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Rate_bursts_and_lifetime_set_the_count_over_time()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.05f;
        var ps = Make(host, p =>
        {
            p.RateOverTime = 20f;
            p.Bursts.Add(new ParticleBurst(0.5f, 30));
            p.Bursts.Add(new ParticleBurst(0f, 5, Cycles: 3, Interval: 0.25f));
        });
        host.Step(20); // 1 s
        // In one second the rate gives 20, the single burst at 0.5 s gives 30, and the repeated
        // one fires at 0, 0.25 and 0.5 s for 3 × 5 = 15.
        Assert.Equal(20 + 30 + 15, ps.ParticleCount);
        ps.StartLifetime = 0.5f;
        // The old particles still carry the 10 s lifetime they were born with, so they are removed
        // before measuring the steady state.
        ps.Clear();
        ps.Bursts.Clear();
        // Two seconds is four lifetimes, long enough to settle at 20 × 0.5 = 10, give or take one
        // at the step boundaries.
        host.Step(40);
        // Steady state: rate × lifetime.
        Assert.InRange(ps.ParticleCount, 9, 11);
    }

    [Fact]
    public void Stop_lets_particles_finish_clear_removes_them_and_loops_restart_bursts()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.05f;
        var ps = Make(host, p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0.1f, 4));
            p.StartLifetime = 0.6f;
        });
        host.Step(20);
        Assert.True(ps.IsEmitting);
        // The clock reaches 1.15 s, past the second cycle's burst at 1.1 s. The first four
        // particles died at about 0.7 s, so exactly four are alive.
        host.Step(3); // second cycle's burst
        Assert.Equal(4, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        // One second exceeds the 0.6 s lifetime, so the remaining particles run out. Only then
        // does the system stop counting as playing.
        host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Looping = false;
        ps.Play();
        // After 1.5 s the single 1 s cycle is over and its burst has died, so the count below
        // holds only the emitted 7. Emit works even though timed emission has ended.
        host.Step(30);
        Assert.False(ps.IsEmitting);
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_by_distance_gravity_and_the_particle_limit()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.05f;
        var ps = Make(host, p =>
        {
            p.RateOverTime = 0f;
            p.RateOverDistance = 2f;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.MaxParticles = 15;
        });
        // Runs one step at rest, so that the distance is measured from the starting position.
        host.Step();
        for (int i = 0; i < 5; i++)
        {
            ps.Transform.Position += new Vector3(0f, 0f, 1f);
            host.Step();
        }
        // Five moves of one unit at 2 particles per unit give 10.
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.Particles[0].Position.Y < 0f && ps.Particles[0].Velocity.Y < 0f, "gravity pulls particles down");
        ps.Transform.Position += new Vector3(0f, 0f, 20f);
        // Twenty units would add 40 particles, but only 5 fit under the limit of 15.
        host.Step();
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_over_lifetime()
    {
        using var host = HeadlessHost.ForTests();
        var ps = Make(host, p =>
        {
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            p.StartSize = 2f;
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        });
        // A quarter of the lifetime has passed, so the fade leaves alpha 0.75 and the size is 2 ×
        // 0.75 = 1.5. The start colour is multiplied by the gradient.
        var p = new ParticleSystem.Particle { Age = 2.5f, Lifetime = 10f, Size = 2f, StartColor = ps.StartColor };
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.75f), ps.ColorOf(p));
        Assert.Equal(1.5f, ps.SizeOf(p), 4);
    }

    [Fact]
    public void Screen_space_particles_stay_out_of_the_3D_pass_and_flip_to_2D_pixels()
    {
        using var host = HeadlessHost.ForTests();
        var ps = Make(host, p =>
        {
            p.ScreenSpace = true;
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.StartSize = 10f;
            p.Shape = EmitterShape.Point;
        });
        ps.Transform.Position = new Vector3(100f, 50f, 0f);
        ps.Emit(1);
        Assert.False(((IDrawnEffect)ps).Visible);
        var batch = new QuadBatch();
        // The height flips y from up to down: 720 − 50 = 670. A particle of size 10 reaches 5 to
        // each side, giving 95 to 105 and 665 to 675.
        ps.BuildScreen(batch, 720f);
        Assert.Equal(1, batch.QuadCount);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in batch.Positions)
        {
            minX = Math.Min(minX, v.X); maxX = Math.Max(maxX, v.X);
            minY = Math.Min(minY, v.Y); maxY = Math.Max(maxY, v.Y);
        }
        Assert.Equal((95f, 105f, 665f, 675f), (minX, maxX, minY, maxY));
        Assert.NotNull(host.FindSystem<ScreenEffectsLayer>());
    }

    [Fact]
    public void Line_renderer_builds_camera_facing_quads_with_width_and_colour_along_it()
    {
        using var host = HeadlessHost.ForTests();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // Three points make two segments and so two quads, sharing the taper from width 2 to 0
        // between them.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f) });
        line.StartWidth = 2f;
        line.EndWidth = 0f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        var batch = new QuadBatch();
        // The eye is 10 above the line and looks straight down, with x to the right and z up the
        // view.
        var view = new EffectView(new Vector3(0f, 10f, 0f), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, default);
        ((IDrawnEffect)line).Build(batch, view);
        Assert.Equal(2, batch.QuadCount);
        // Seen from above the strip spreads along x, 2 wide at the start.
        Assert.Equal(2f, Vector3.Distance(batch.Positions[0], batch.Positions[1]), 3);
        Assert.Equal(0f, batch.Positions[0].Y, 3);
        Assert.Equal(Color.Red, batch.Colors[0]);
        // Each quad has four vertices, so index 7 is the last one of the second quad, at the
        // line's end.
        Assert.Equal(Color.Blue, batch.Colors[7]);
    }
}
