using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Turns its object towards a target after the camera rigs have settled: <see cref="Target"/>, or the main
/// camera when none is set. As a billboard it takes the camera's rotation instead, so flat signs and
/// sprites face the screen squarely. <see cref="KeepUpright"/> turns about the vertical only.
/// </summary>
public sealed class FacingConstraint : Behaviour, ISettled
{
    public Transform? Target { get; set; }

    /// <summary>Face the screen (copy the camera's rotation) rather than point at the target.</summary>
    public bool Billboard { get; set; }

    /// <summary>Turn about world up only (trees made of cards, name tags).</summary>
    public bool KeepUpright { get; set; }

    /// <summary>0 leaves the rotation alone, 1 applies it fully.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Euler degrees added after aiming (a sprite drawn facing −z, say).</summary>
    public Vector3 RotationOffset { get; set; }

    int ISettled.SettleOrder => 20;

    void ISettled.Settle() => Apply();

    public void Apply()
    {
        Transform? target = Target.IsAlive() ? Target : Camera.Main?.Transform;
        if (target is null || Weight <= 0f) return;
        Quaternion aim;
        if (Billboard) aim = target.Rotation;
        else
        {
            var to = target.Position - Transform.Position;
            if (to.LengthSquared() < 1e-10f) return;
            aim = QuaternionUtil.LookRotation(to, Vector3.UnitY);
        }
        if (KeepUpright) aim = RigMath.Yaw(aim);
        if (RotationOffset != Vector3.Zero) aim *= QuaternionUtil.Euler(RotationOffset);
        Transform.Rotation = Weight >= 1f ? aim : Quaternion.Slerp(Transform.Rotation, aim, Maths.Clamp01(Weight));
    }

    /// <summary>Each time it becomes enabled on an active object.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add((ISettled)this);

    /// <summary>Each time it is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove((ISettled)this);
}
