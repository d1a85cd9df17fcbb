/*
 * Keeps one joint's constraints with the bodies they tie: ConfigurableJoint.Sync keeps the link
 * while Matches holds and the joint is not dirty, and CheckBreak compares what Measure returns
 * with the break limits.
 */
using Jitter2.Dynamics.Constraints;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>The library constraints that make up one configurable joint.</summary>
internal sealed class JointLink
{
    public readonly List<Constraint> Constraints = new(4);
    public BodyLink Body = null!;
    public BodyLink? Other;
    public bool IgnoresCollision;

    /// <summary>
    /// Compares references; a null other stands for the world.
    /// </summary>
    public bool Matches(BodyLink body, BodyLink? other) => Body == body && Other == other;

    /// <summary>The reaction force and torque of the last step, from the constraints' impulses.</summary>
    public void Measure(float dt, out float force, out float torque)
    {
        // Sums magnitudes, so opposing impulses add up instead of cancelling.
        float linear = 0f, angular = 0f;
        for (int i = 0; i < Constraints.Count; i++)
        {
            switch (Constraints[i])
            {
                case BallSocket c: linear += c.Impulse.Length(); break;
                case PointOnPlane c: linear += MathF.Abs(c.Impulse); break;
                case FixedAngle c: angular += c.Impulse.Length(); break;
                case HingeAngle c: angular += c.Impulse.Length(); break;
                case ConeLimit c: angular += MathF.Abs(c.Impulse); break;
                case TwistAngle c: angular += MathF.Abs(c.Impulse); break;
            }
        }
        // Impulse over time is force: 2 newton-seconds in a 0.02 s step give 100 N.
        force = dt > 0f ? linear / dt : 0f;
        torque = dt > 0f ? angular / dt : 0f;
    }
}
