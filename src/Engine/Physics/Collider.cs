namespace Overtake.Engine.Physics;

/// <summary>A shape that takes part in contacts and queries; the physics layer supplies the concrete kinds.</summary>
public abstract class Collider : Component
{
}
