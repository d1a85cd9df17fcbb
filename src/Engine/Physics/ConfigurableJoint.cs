using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when
/// that is null) at <see cref="Anchor"/>. Each of the six motions — along the joint's x, y and z
/// axes and the turns about them (x = twist about <see cref="Axis"/>, y and z = the two swings) — is
/// Locked, Limited or Free, and can change at run time. The joint frame is fixed where the bodies
/// stand when the joint is (re)built. Each Limited linear axis keeps the anchor within
/// ±<see cref="LinearLimit"/> along it; Limited swings share one cone of the larger swing limit.
/// A joint whose reaction force or torque exceeds its break limits breaks: it raises
/// <see cref="Broken"/> and destroys itself.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    internal Jitter.JointLink? link;
    internal bool dirty = true;
    internal PhysicsSystem? system;
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitX;
    Vector3 secondaryAxis = Vector3.UnitY;
    JointMotion xMotion = JointMotion.Free, yMotion = JointMotion.Free, zMotion = JointMotion.Free;
    JointMotion angularXMotion = JointMotion.Free, angularYMotion = JointMotion.Free, angularZMotion = JointMotion.Free;
    float linearLimit, lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    bool enableCollision;

    /// <summary>The other body, or null to hold this body to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; dirty = true; } }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; dirty = true; } }

    /// <summary>The joint's x axis (twist axis) in this object's local space.</summary>
    public Vector3 Axis { get => axis; set { axis = value; dirty = true; } }

    /// <summary>The joint's y axis in this object's local space (made perpendicular to <see cref="Axis"/>).</summary>
    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; dirty = true; } }

    public JointMotion XMotion { get => xMotion; set { if (xMotion != value) { xMotion = value; dirty = true; } } }
    public JointMotion YMotion { get => yMotion; set { if (yMotion != value) { yMotion = value; dirty = true; } } }
    public JointMotion ZMotion { get => zMotion; set { if (zMotion != value) { zMotion = value; dirty = true; } } }
    public JointMotion AngularXMotion { get => angularXMotion; set { if (angularXMotion != value) { angularXMotion = value; dirty = true; } } }
    public JointMotion AngularYMotion { get => angularYMotion; set { if (angularYMotion != value) { angularYMotion = value; dirty = true; } } }
    public JointMotion AngularZMotion { get => angularZMotion; set { if (angularZMotion != value) { angularZMotion = value; dirty = true; } } }

    /// <summary>How far (units) the anchor may move along each Limited linear axis, either way.</summary>
    public float LinearLimit { get => linearLimit; set { linearLimit = MathF.Abs(value); dirty = true; } }

    /// <summary>Lowest twist in degrees (Limited twist).</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = value; dirty = true; } }

    /// <summary>Highest twist in degrees (Limited twist).</summary>
    public float HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = value; dirty = true; } }

    /// <summary>Swing limit about the joint's y axis, degrees either way.</summary>
    public float AngularYLimit { get => angularYLimit; set { angularYLimit = MathF.Abs(value); dirty = true; } }

    /// <summary>Swing limit about the joint's z axis, degrees either way.</summary>
    public float AngularZLimit { get => angularZLimit; set { angularZLimit = MathF.Abs(value); dirty = true; } }

    /// <summary>Reaction force (newtons) above which the joint breaks.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Reaction torque (newton-metres) above which the joint breaks.</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies still collide with each other (default no).</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; dirty = true; } }

    /// <summary>The reaction force of the last step.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>The reaction torque of the last step.</summary>
    public float CurrentTorque { get; internal set; }

    public bool IsBroken { get; private set; }

    /// <summary>Raised once when the joint breaks, just before it is destroyed.</summary>
    public event Action<ConfigurableJoint>? Broken;

    internal void Sync(Jitter.PhysicsWorld world)
    {
        bool active = owner is not null && !destroyed && SceneObject.ActiveInHierarchy && !IsBroken;
        var body = active ? GetComponent<Rigidbody>() : null;
        var other = connectedBody.IsAlive() ? connectedBody : null;
        if (!active || body?.link is null || (other is not null && other.link is null))
        {
            if (link is not null) { world.RemoveJoint(link); link = null; }
            return;
        }
        if (link is not null && !dirty && link.Matches(body.link, other?.link)) return;
        if (link is not null) world.RemoveJoint(link);
        link = world.CreateJoint(this, body.link, other?.link);
        dirty = false;
    }

    internal void CheckBreak(float dt)
    {
        if (link is null || IsBroken) return;
        link.Measure(dt, out float force, out float torque);
        CurrentForce = force;
        CurrentTorque = torque;
        if (force <= BreakForce && torque <= BreakTorque) return;
        IsBroken = true;
        system?.world.RemoveJoint(link);
        link = null;
        try { Broken?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "joint break handler"); }
        Destroy(this);
    }

    internal protected override void OnAttached()
    {
        system = PhysicsSystem.Of();
        system?.joints.Add(this);
    }

    internal protected override void OnDetached()
    {
        if (system is null) return;
        if (link is not null) system.world.RemoveJoint(link);
        link = null;
        system.joints.Remove(this);
        system = null;
    }

    internal protected override void OnActiveChanged(bool active) => dirty = true;
}
