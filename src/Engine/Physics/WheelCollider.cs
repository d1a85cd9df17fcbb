namespace Overtake.Engine.Physics;

public sealed class WheelCollider : Component
{
    internal void Simulate(float dt) { }
}
