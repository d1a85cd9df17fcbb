using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Body stage: keeps the virtual camera at <see cref="FollowOffset"/> from its follow target, in the
/// frame <see cref="Binding"/> picks, lagging behind by <see cref="Damping"/> seconds per axis of that frame.
/// </summary>
public sealed class Transposer
{
    public Vector3 FollowOffset { get; set; } = new(0f, 2.5f, -6f);

    public TransposerBinding Binding { get; set; } = TransposerBinding.LockToTargetWithWorldUp;

    /// <summary>Seconds of lag along the frame's x, y and z (0 sticks).</summary>
    public Vector3 Damping { get; set; } = new(0.5f, 0.5f, 0.5f);

    public Quaternion FrameOf(Transform target) => Binding switch
    {
        TransposerBinding.WorldSpace => Quaternion.Identity,
        TransposerBinding.LockToTarget => target.Rotation,
        _ => RigMath.Yaw(target.Rotation),
    };

    /// <summary>Where the offset puts the camera, with no lag.</summary>
    public Vector3 DesiredPosition(Transform target) => target.Position + Vector3.Transform(FollowOffset, FrameOf(target));

    internal Vector3 Apply(Transform target, Vector3 current, float dt, bool snap)
    {
        var desired = DesiredPosition(target);
        if (snap) return desired;
        var frame = FrameOf(target);
        var local = Vector3.Transform(desired - current, Quaternion.Conjugate(frame));
        local = new Vector3(local.X * RigMath.Damp(Damping.X, dt), local.Y * RigMath.Damp(Damping.Y, dt), local.Z * RigMath.Damp(Damping.Z, dt));
        return current + Vector3.Transform(local, frame);
    }
}
