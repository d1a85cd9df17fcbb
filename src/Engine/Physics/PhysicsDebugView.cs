/*
 * Turns the physics system's current state into calls to DebugDraw.Line.
 * PhysicsSystem.AfterLateUpdate calls Draw and tests the debug switch and disposal first, since
 * Draw checks neither. Draw walks colliders, then contacts, then wheels, and passes world-space
 * centres, axes and sizes to the shape helpers, which hold no state of their own.
 */
using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Physics;

/// <summary>
/// Draws the physics world as debug lines once per frame while <see cref="DebugDraw.Enabled"/>:
/// collider outlines (grey static, green moving, blue asleep, cyan kinematic, yellow triggers),
/// the last step's contacts with their normals (red) and the wheels' suspension rays (magenta, white
/// to the ground when they touch).
/// </summary>
internal static class PhysicsDebugView
{
    static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    static readonly Color DynamicColor = new(0.2f, 1f, 0.3f);
    static readonly Color SleepingColor = new(0.3f, 0.5f, 1f);
    static readonly Color KinematicColor = new(0.2f, 0.9f, 0.9f);
    static readonly Color TriggerColor = new(1f, 0.9f, 0.1f);
    static readonly Color ContactColor = new(1f, 0.2f, 0.2f);
    static readonly Color WheelColor = new(1f, 0.3f, 1f);

    public static void Draw(PhysicsSystem system)
    {
        var colliders = system.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The link is tested first because the body, and for meshes the geometry, are reached
            // through it below.
            if (c.link is null || !c.IsActive) continue;
            var rb = c.link.Rigidbody;
            // The first match wins: a trigger on a kinematic body is yellow, and the null test
            // must precede the reads of rb.
            var color = c.IsTrigger ? TriggerColor
                : rb is null ? StaticColor
                : rb.IsKinematic ? KinematicColor
                : rb.IsSleeping ? SleepingColor : DynamicColor;
            // Mesh lines come from the world, keyed by the link; a collider type without a case
            // here draws nothing.
            switch (c)
            {
                case BoxCollider box: Box(box.ShapeFrame(out var r), r, box.HalfExtents, color); break;
                case SphereCollider sphere: Sphere(sphere.ShapeFrame(out _), sphere.WorldRadius, color); break;
                case CapsuleCollider capsule: Capsule(capsule, color); break;
                case MeshCollider mesh: system.world.DrawMeshLines(mesh.link!, color); break;
            }
        }

        var contacts = system.world.DebugContacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var (p, n) = contacts[i];
            DebugDraw.Line(p, p + n * 0.5f, ContactColor);
            Cross(p, 0.05f, ContactColor);
        }

        var wheels = system.wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.Enabled) continue;
            DebugDraw.Line(w.debugFrom, w.debugTo, w.IsGrounded ? Color.White : WheelColor);
            w.GetWorldPose(out var pos, out var rot);
            // The wheel turns about its local X axis, so a circle normal to it shows the rolling
            // plane.
            var axle = Vector3.Transform(Vector3.UnitX, rot);
            Circle(pos, axle, w.Radius, WheelColor);
        }
    }

    static void Box(Vector3 center, Quaternion rotation, Vector3 half, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the signs of X, Y and Z: corner 5 (binary 101) is +X, -Y, +Z.
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        // An edge joins corners that differ in one bit. Drawing only from the corner with that bit
        // clear gives the 12 edges once each: corner 0 starts three, corner 7 none.
        for (int i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) DebugDraw.Line(c[i], c[i | 1], color);
            if ((i & 2) == 0) DebugDraw.Line(c[i], c[i | 2], color);
            if ((i & 4) == 0) DebugDraw.Line(c[i], c[i | 4], color);
        }
    }

    static void Sphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX, radius, color);
        Circle(center, Vector3.UnitY, radius, color);
        Circle(center, Vector3.UnitZ, radius, color);
    }

    static void Capsule(CapsuleCollider capsule, Color color)
    {
        var center = capsule.ShapeFrame(out var rotation);
        var axis = Vector3.Transform(capsule.Axis, rotation);
        float half = capsule.WorldHalfSegment, r = capsule.WorldRadius;
        // These are the cap centres, so the capsule's tips lie a further radius out along the
        // axis.
        var a = center + axis * half;
        var b = center - axis * half;
        Sphere(a, r, color);
        Sphere(b, r, color);
        // A cross product with a nearly parallel vector almost vanishes, so a steep axis is
        // crossed with X instead of Y: (0,1,0) gives side (0,0,-1) and other (-1,0,0).
        var side = VectorUtil.SafeNormalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(axis, side);
        DebugDraw.Line(a + side * r, b + side * r, color);
        DebugDraw.Line(a - side * r, b - side * r, color);
        DebugDraw.Line(a + other * r, b + other * r, color);
        DebugDraw.Line(a - other * r, b - other * r, color);
    }

    static void Circle(Vector3 center, Vector3 normal, float radius, Color color)
    {
        // The normal must have unit length, or v differs in length from u and the circle becomes
        // an ellipse.
        var u = VectorUtil.SafeNormalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(normal, u);
        const int segments = 16;
        var prev = center + u * radius;
        // prev starts at angle zero, so i runs from 1 through 16 in steps of 22.5 degrees, and the
        // last one closes the loop.
        for (int i = 1; i <= segments; i++)
        {
            float a = i * (2f * MathF.PI / segments);
            var next = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            DebugDraw.Line(prev, next, color);
            prev = next;
        }
    }

    static void Cross(Vector3 p, float size, Color color)
    {
        DebugDraw.Line(p - Vector3.UnitX * size, p + Vector3.UnitX * size, color);
        DebugDraw.Line(p - Vector3.UnitZ * size, p + Vector3.UnitZ * size, color);
    }
}
