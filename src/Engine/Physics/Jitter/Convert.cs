/*
 * Copies vectors and quaternions component by component, J towards the physics library and N back
 * to System.Numerics, with no scaling or axis change.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>Component copies between our maths types and the physics library's (same layout, same handedness).</summary>
internal static class Convert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Nothing here normalises q, so it must have unit length for the result to be a pure rotation.
    /// </summary>
    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());
}
