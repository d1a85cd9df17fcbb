using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>
/// A body part on a joint that hits wear down: locked at first, hanging loose at or below
/// <see cref="loosePoint"/>, broken off and gone 3 s later at or below <see cref="detachPoint"/>.
/// </summary>
public class QD_DetachablePart : Behaviour
{
    public Transform? COM;
    public bool lockAtStart = true;
    public float strength = 100f;
    public bool broken;
    /// <summary>Nothing reads these two.</summary>
    public bool isBreakable = true, isDetachable = true;
    public int loosePoint = 35;
    public int detachPoint;
    public Vector3 addTorqueAfterLoose;
    public DetachableJoint detachableJoint = new();

    Rigidbody? body;

    public bool isLoose => !broken && strength <= loosePoint;

    /// <summary>Once, before the first step: finds the joint and locks it after the first physics step.</summary>
    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        var joint = GetComponent<ConfigurableJoint>();
        detachableJoint.joint = joint;
        if (body is not null && COM is not null) body.CenterOfMass = Transform.InverseTransformPoint(COM.Position);
        if (joint is null)
        {
            Log.Warning("Configurable Joint not found for " + SceneObject.Name + "!");
            Enabled = false;
            return;
        }
        if (lockAtStart) StartSequence(LockAfterFirstStep());
    }

    IEnumerator LockAfterFirstStep()
    {
        yield return Wait.FixedStep;
        var d = detachableJoint;
        var j = d.joint;
        if (j is null || !j.IsAlive()) yield break;
        d.jointMotionAngularX = j.AngularXMotion;
        d.jointMotionAngularY = j.AngularYMotion;
        d.jointMotionAngularZ = j.AngularZMotion;
        d.jointMotionX = j.XMotion;
        d.jointMotionY = j.YMotion;
        d.jointMotionZ = j.ZMotion;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
        j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
    }

    /// <summary>A hit of the car: contacts near this part wear it down by up to 20 each.</summary>
    public void OnCollision(Collision collision) => ApplyHit(collision.Contacts, collision.RelativeVelocity);

    internal void ApplyHit(ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        if (broken || contacts.Length == 0) return;
        var normal = contacts[0].Normal;
        var w = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(Transform.Up, normal)));
        var dir = VectorUtil.SafeNormalize(w);
        float along = MathF.Abs(Vector3.Dot(normal, dir));
        for (int i = 0; i < contacts.Length; i++)
        {
            float e = Transform.InverseTransformPoint(contacts[i].Point).Length();
            if (e > 2f) continue;
            strength = MathF.Max(0f, strength - along * (2f - e) * 10f);
        }
        DamageParts();
    }

    /// <summary>Applies the thresholds: off at the detach point, loose at the loose point.</summary>
    public void DamageParts()
    {
        if (broken) return;
        var joint = detachableJoint.joint;
        if (joint is null || !joint.IsAlive()) return;
        if (strength <= detachPoint)
        {
            broken = true;
            EngineObject.Destroy(joint);
            detachableJoint.joint = null;
            Transform.SetParent(null, true);
            EngineObject.Destroy(SceneObject, 3f);
        }
        else if (strength <= loosePoint)
        {
            var d = detachableJoint;
            joint.AngularXMotion = d.jointMotionAngularX;
            joint.AngularYMotion = d.jointMotionAngularY;
            joint.AngularZMotion = d.jointMotionAngularZ;
            joint.XMotion = d.jointMotionX;
            joint.YMotion = d.jointMotionY;
            joint.ZMotion = d.jointMotionZ;
        }
    }

    /// <summary>Every frame: a loose part swings with the car's speed.</summary>
    protected override void Update()
    {
        if (broken || body is null || strength > loosePoint) return;
        if (addTorqueAfterLoose.LengthSquared() < 1e-10f) return;
        float forwardSpeed = Transform.InverseTransformDirection(body.Velocity).Z;
        body.AddRelativeTorque(addTorqueAfterLoose * forwardSpeed);
    }
}
