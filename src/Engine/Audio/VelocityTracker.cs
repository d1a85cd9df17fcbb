using System.Numerics;

namespace Overtake.Engine.Audio;

/// <summary>
/// Estimates how fast something moves from its position once a frame, for the Doppler shift.
/// Physics moves bodies in fixed steps that do not line up with frames, so the raw estimate
/// jumps between frames; it is smoothed over about a tenth of a second, and a jump faster than
/// any car (a teleport, a respawn) resets it instead of sounding like a sonic boom.
/// </summary>
internal struct VelocityTracker
{
    const float SmoothSeconds = 0.08f;
    const float TeleportSpeed = 150f;

    Vector3 last;
    bool hasLast;

    public Vector3 Velocity { get; private set; }

    public void Reset()
    {
        hasLast = false;
        Velocity = Vector3.Zero;
    }

    public Vector3 Update(Vector3 position, float deltaTime)
    {
        if (hasLast && deltaTime > 0f)
        {
            var measured = (position - last) / deltaTime;
            if (measured.LengthSquared() > TeleportSpeed * TeleportSpeed) Velocity = Vector3.Zero;
            else Velocity += (measured - Velocity) * (1f - MathF.Exp(-deltaTime / SmoothSeconds));
        }
        last = position;
        hasLast = true;
        return Velocity;
    }
}
