using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

/// <summary>One wheel of a car as the template sets it up: its collider, its visual parts and what it does.</summary>
public class Wheel
{
    public WheelCollider? wheelCollider;
    public Transform? wheelTransform;
    public Transform? caliperTransform;
    public bool steer;
    public bool drive;
    public bool brake;
    public bool handbrake;
}
