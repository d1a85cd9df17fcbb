using System.Numerics;

namespace Overtake.Engine.Audio;

/// <summary>
/// Gives the mix a room character while the listener is near: fully inside <see cref="MinDistance"/>,
/// fading out towards <see cref="MaxDistance"/>. Where zones overlap, the one the listener is most
/// inside wins. With no zone (the default) no reverb runs.
/// </summary>
public sealed class ReverbZone : Behaviour
{
    float minDistance = 10f, maxDistance = 15f;

    public ReverbPreset Preset { get; set; } = ReverbPreset.Room;

    public float MinDistance { get => minDistance; set => minDistance = float.IsFinite(value) ? Math.Max(0f, value) : 10f; }

    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : 15f; }

    /// <summary>0..1: how much of the preset a listener at <paramref name="listener"/> hears.</summary>
    public float AmountAt(Vector3 listener)
    {
        if (Preset == ReverbPreset.Off) return 0f;
        float d = Vector3.Distance(listener, Transform.Position);
        float max = Math.Max(maxDistance, minDistance);
        if (d <= minDistance) return 1f;
        if (d >= max) return 0f;
        return 1f - (d - minDistance) / (max - minDistance);
    }

    /// <summary>Joins the audio system's zones when enabled.</summary>
    protected override void OnEnable() => GameHost.Current?.GetSystem<AudioSystem>().AddZone(this);

    /// <summary>Leaves them when disabled or destroyed.</summary>
    protected override void OnDisable() => GameHost.Current?.FindSystem<AudioSystem>()?.RemoveZone(this);
}
