namespace Overtake.Engine.Physics;

/// <summary>What a collision hook is told about a contact; filled in by the physics layer.</summary>
public sealed class Collision
{
}
