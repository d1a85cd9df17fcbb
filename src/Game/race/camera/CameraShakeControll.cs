using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// One shake at a time on the race camera, with the race's fixed rotation and distance. A request while
/// a shake runs is dropped, so a string of hits does not pile shakes on top of each other.
/// </summary>
public sealed class CameraShakeControll : Behaviour
{
    public CameraShaker? m_Shake;
    public Vector3 rotation = new(1f, 1f, 1f);
    public float distance = 0.05f;
    public bool m_MultiShake;

    readonly Action onShakeEnd;

    public CameraShakeControll() => onShakeEnd = () => m_MultiShake = false;

    /// <summary>
    /// Shakes by <paramref name="amount"/> for <paramref name="numberOfShake"/> swings over
    /// <paramref name="duration"/> frames. A shake of no length, no swings or no frame time is skipped.
    /// </summary>
    public void ShakeCamera(Vector3 amount, float duration, int numberOfShake)
    {
        if (m_Shake is null) return;
        // A shaker stopped from outside never reports the end; with nothing shaking, nothing of ours runs.
        if (m_MultiShake && !m_Shake.IsShaking) m_MultiShake = false;
        if (m_Shake.IsShaking || m_MultiShake) return;
        float frame = Time.DeltaTime;
        float period = frame * duration * numberOfShake;
        if (numberOfShake <= 0 || !(period > 0f) || !float.IsFinite(period)) return;
        m_MultiShake = true;
        var settings = new ShakeSettings(numberOfShake, amount, rotation, distance, MathF.Tau / period, 0.5f, 1f, true);
        m_Shake.Shake(settings, onShakeEnd);
    }
}
