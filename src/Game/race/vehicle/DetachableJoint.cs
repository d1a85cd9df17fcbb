using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>A detachable part's joint and the six motion settings it was authored with (restored when the part works loose).</summary>
public class DetachableJoint
{
    public ConfigurableJoint? joint;
    public JointMotion jointMotionAngularX, jointMotionAngularY, jointMotionAngularZ;
    public JointMotion jointMotionX, jointMotionY, jointMotionZ;
}
