namespace Overtake.Engine.Physics;

/// <summary>What a <see cref="ConfigurableJoint"/> allows along or about one of its axes.</summary>
public enum JointMotion
{
    /// <summary>No motion at all.</summary>
    Locked,
    /// <summary>Motion within the joint's limit.</summary>
    Limited,
    /// <summary>Motion without limit.</summary>
    Free,
}
