namespace Overtake.Engine.Physics;

internal static class PhysicsDebugView
{
    public static void Draw(PhysicsSystem system) { }
}
