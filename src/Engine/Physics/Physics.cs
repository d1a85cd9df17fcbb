using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// Queries and settings of the current host's physics world. Queries see the world as of the last
/// step plus any collider changes made since (they are applied first). Nothing here allocates:
/// the "all" queries fill the caller's buffer and return how many entries they wrote.
/// </summary>
public static class Physics
{
    /// <summary>The layer that default queries skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask queries use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    static PhysicsSystem? System => PhysicsSystem.Of();

    /// <summary>World gravity in units/s².</summary>
    public static Vector3 Gravity
    {
        get => System?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (System is { } s) s.Gravity = value; }
    }

    /// <summary>Whether queries with <see cref="TriggerQuery.UseGlobal"/> report triggers (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => System?.QueriesHitTriggers ?? true;
        set { if (System is { } s) s.QueriesHitTriggers = value; }
    }

    /// <summary>Stops (or restores) contacts, triggers and wheel casts between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System?.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System?.GetIgnoreLayerCollision(layerA, layerB) ?? false;

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        var s = Ready();
        return s is not null && s.world.Raycast(origin, direction, maxDistance, layerMask, Triggers(s, triggers), null, out hit);
    }

    /// <summary>Whether anything lies along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray (nearest first, one hit per collider) into <paramref name="results"/>.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        var s = Ready();
        return s is null ? 0 : s.world.RaycastAll(origin, direction, maxDistance, layerMask, Triggers(s, triggers), results);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when swept along the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        var s = Ready();
        return s is not null && s.world.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(s, triggers), out hit);
    }

    /// <summary>Every collider a swept sphere meets (nearest first) into <paramref name="results"/>.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        var s = Ready();
        return s is null ? 0 : s.world.SphereCastAll(origin, radius, direction, maxDistance, layerMask, Triggers(s, triggers), results);
    }

    /// <summary>The colliders touching a sphere, into <paramref name="results"/>.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        var s = Ready();
        return s is null ? 0 : s.world.OverlapSphere(center, radius, layerMask, Triggers(s, triggers), results);
    }

    /// <summary>The colliders touching a box of <paramref name="halfExtents"/>, into <paramref name="results"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        var s = Ready();
        return s is null ? 0 : s.world.OverlapBox(center, halfExtents, orientation, layerMask, Triggers(s, triggers), results);
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results) =>
        OverlapBox(center, halfExtents, results, Quaternion.Identity);

    static PhysicsSystem? Ready()
    {
        var s = System;
        s?.Sync();
        return s;
    }

    static bool Triggers(PhysicsSystem s, TriggerQuery q) => q switch
    {
        TriggerQuery.Ignore => false,
        TriggerQuery.Collide => true,
        _ => s.QueriesHitTriggers,
    };
}
