using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>A plain chase camera for the test road: behind and above the car, easing after it.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 2.6f, -6.5f);
    public float follow = 6f;

    /// <summary>Every frame after the updates, so the car has moved.</summary>
    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive()) return;
        var heading = QuaternionUtil.LookRotation(VectorUtil.ProjectOnPlane(target.Forward, Vector3.UnitY), Vector3.UnitY);
        var want = target.Position + Vector3.Transform(offset, heading);
        float k = Maths.Clamp01(follow * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position == Vector3.Zero ? want : Transform.Position, want, k);
        Transform.LookAt(target.Position + Vector3.UnitY * 1.1f + target.Forward * 2f);
    }
}
