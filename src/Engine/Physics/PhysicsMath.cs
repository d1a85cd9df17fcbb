/*
 * Tests every component, so one NaN or infinity rejects the whole value; PhysicsSystem.Gravity
 * ignores such a vector.
 */
using System.Numerics;

namespace Overtake.Engine.Physics;

internal static class PhysicsMath
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
