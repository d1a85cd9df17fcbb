using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>Particle systems that play while a condition holds and stop when it no longer does.</summary>
public class ConditionalParticles
{
    static readonly Func<bool> Never = () => false;

    public Func<bool> condition = Never;
    public ParticleSystem?[] particles = [];

    public ConditionalParticles() { }

    public ConditionalParticles(ParticleSystem?[] particles) => this.particles = particles;

    /// <summary>Plays or stops each system to match the condition (asked once per system).</summary>
    public void Update()
    {
        var list = particles;
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            if (p is null) continue;
            bool on = condition();
            if (on && !p.IsEmitting) p.Play();
            else if (!on && p.IsEmitting) p.Stop();
        }
    }
}
