using Overtake.Engine.Rendering.Backend;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Draws the screen-space particle systems (<see cref="ParticleSystem.ScreenSpace"/>: reward bursts on UI
/// canvases) flat over everything, after the UI. Made by the <see cref="RenderSystem"/>.
/// </summary>
public sealed class ScreenEffectsLayer : EngineSystem
{
    public override int Order => 200;

    protected internal override void Render()
    {
        if (RenderSystem.Current is { } rs && rs.screenParticles.Count > 0) SceneRenderer.DrawScreenParticles(rs);
    }
}
