using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// A camera position the <see cref="CameraBrain"/> can show: the enabled one with the highest
/// <see cref="Priority"/> is live (ties: the one enabled last). Its stages run in order each frame it is
/// live or blending: body (<see cref="TrackedDolly"/> or <see cref="Transposer"/>, following
/// <see cref="Follow"/>), aim (<see cref="Composer"/>, or a plain look at <see cref="LookAt"/>), then
/// <see cref="Noise"/>. The object's transform carries the pose without noise; <see cref="State"/> has it all.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    internal int activation;
    internal int lastUpdateFrame = -10;
    bool snapNext = true;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public float FieldOfView { get; set; } = 60f;

    public Transposer? Transposer { get; set; }

    public TrackedDolly? TrackedDolly { get; set; }

    public Composer? Composer { get; set; }

    public PerlinNoise? Noise { get; set; }

    /// <summary>The pose as of the last update, noise included.</summary>
    public CameraPose State { get; private set; }

    /// <summary>Whether a brain shows this camera now (alone or as the end of a blend).</summary>
    public bool IsLive => RenderSystem.Current?.FindBrainShowing(this) is not null;

    /// <summary>Places the camera at once, without damping, on its next update.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        State = new CameraPose(position, rotation, FieldOfView);
        snapNext = true;
    }

    /// <summary>Tells the camera its target jumped by <paramref name="delta"/>, so it jumps along instead of sweeping after it.</summary>
    public void OnTargetObjectWarped(Transform target, Vector3 delta)
    {
        if (target == Follow || target == LookAt) Transform.Position += delta;
    }

    /// <summary>Runs the stages for <paramref name="dt"/> seconds; the brain calls it, once per frame at most.</summary>
    public void UpdateState(float dt, float aspect)
    {
        int frame = Time.FrameCount;
        if (lastUpdateFrame == frame) return;
        // A camera that sat out frames takes up its pose at once instead of sweeping in from an old one.
        bool snap = snapNext || lastUpdateFrame < frame - 1;
        lastUpdateFrame = frame;
        snapNext = false;

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (TrackedDolly is { Path: not null } dolly) pos = dolly.Apply(pos, dt, snap);
        else if (Transposer is not null && Follow.IsAlive()) pos = Transposer.Apply(Follow!, pos, dt, snap);

        if (LookAt.IsAlive())
        {
            if (Composer is not null) rot = Composer.Apply(LookAt!, pos, rot, FieldOfView, aspect, dt, snap);
            else
            {
                var to = LookAt!.Position - pos;
                if (to.LengthSquared() > 1e-8f) rot = QuaternionUtil.LookRotation(to, Vector3.UnitY);
            }
        }
        Transform.SetPositionAndRotation(pos, rot);

        if (Noise is not null)
        {
            var (np, nr) = Noise.Sample(dt);
            State = new CameraPose(pos + Vector3.Transform(np, rot), rot * nr, FieldOfView);
        }
        else State = new CameraPose(pos, rot, FieldOfView);
    }

    /// <summary>Each time it becomes enabled on an active object: it may become live.</summary>
    protected override void OnEnable()
    {
        snapNext = true;
        RenderSystem.Of(this)?.Add(this);
    }

    /// <summary>Each time it is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
