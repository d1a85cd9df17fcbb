namespace Overtake.Engine.Physics;

/// <summary>Whether a ray cast, sphere cast or overlap query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    /// <summary>Never report triggers.</summary>
    Ignore,
    /// <summary>Report triggers like any other collider.</summary>
    Collide,
}
