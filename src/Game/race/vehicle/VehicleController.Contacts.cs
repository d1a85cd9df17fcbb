/*
 * Sorts the car's contact points into impacts and drags by how fast they move along the contact
 * normal. ProcessContacts averages each collision's points in the car's space, adding impacts to
 * running sums and passing drags to UpdateDragState for smoothing. HandleImpacts later reports the
 * summed impacts through onImpact, at spaced intervals, and clears the sums.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

// Impacts (hits worth a sound or sparks) and drags (scraping along a wall), gathered from the contacts.
public partial class VehicleController
{
    int impactCount;
    Vector3 sumImpactPosition, sumImpactVelocity;
    int sumImpactHardness;
    float lastImpactTime = float.NegativeInfinity;
    Vector3 impactPosition, impactVelocity;
    bool impactHard;

    public Vector3 localDragPosition;
    public Vector3 localDragVelocity;
    public bool isHardDrag;
    public PhysicMaterial? lastImpactedMaterial { get; private set; }

    /// <summary>Where the reported impact hit, in the car's space; valid while <see cref="onImpact"/> runs.</summary>
    public Vector3 localImpactPosition => impactPosition;
    public Vector3 localImpactVelocity => impactVelocity;
    public bool isHardImpact => impactHard;

    void ProcessContacts(Collision collision, bool isCollisionEnter)
    {
        var contacts = collision.Contacts;
        if (contacts.Length == 0) return;
        var body = cachedRigidbody;
        var other = collision.Rigidbody;
        // A new collision that is fast enough makes all its contacts impacts, even glancing ones
        // that would otherwise be drags.
        bool firstContactImpact = isCollisionEnter && collision.RelativeVelocity.Length() > impactMinSpeed;
        int impacts = 0, drags = 0, impactHardness = 0, dragHardness = 0;
        Vector3 impactPos = default, impactVel = default, dragPos = default, dragVel = default;
        for (int i = 0; i < contacts.Length; i++)
        {
            var c = contacts[i];
            var patch = body.GetPointVelocity(c.Point);
            if (other is not null) patch -= other.GetPointVelocity(c.Point);
            // Negative means closing in along the normal. Below minus the threshold is an impact,
            // between the two thresholds a drag, and at or above the positive one the point is
            // separating and is ignored.
            float n = Vector3.Dot(patch, c.Normal);
            int hardness = 0;
            var material = c.OtherCollider?.Material;
            // Hard adds 1, soft takes 1 away, and an unlisted surface such as a crate leaves 0.
            if (groundMaterialManager?.GetGroundMaterial(material) is { } gm) hardness = gm.surfaceType == SurfaceType.Hard ? 1 : -1;
            if (n < -impactThreeshold || firstContactImpact)
            {
                impacts++;
                impactPos += c.Point;
                impactVel += patch;
                impactHardness += hardness;
                lastImpactedMaterial = material;
            }
            else if (n < impactThreeshold)
            {
                drags++;
                dragPos += c.Point;
                dragVel += patch;
                dragHardness += hardness;
            }
        }
        if (impacts > 0)
        {
            // Counts collisions rather than contact points, matching the sums below, which take
            // one average per collision.
            impactCount++;
            sumImpactPosition += cachedTransform.InverseTransformPoint(impactPos / impacts);
            sumImpactVelocity += cachedTransform.InverseTransformDirection(impactVel / impacts);
            sumImpactHardness += impactHardness;
        }
        if (drags > 0)
            UpdateDragState(cachedTransform.InverseTransformPoint(dragPos / drags), cachedTransform.InverseTransformDirection(dragVel / drags), dragHardness, Time.DeltaTime);
    }

    void HandleImpacts()
    {
        float now = Time.Now;
        // Returning early keeps the sums, so hits arriving during the wait are blended into the
        // next report.
        if (now - lastImpactTime < impactInterval || impactCount < 1) return;
        impactPosition = sumImpactPosition / impactCount;
        impactVelocity = sumImpactVelocity / impactCount;
        // Ties and unknown surfaces count as hard; two hard and three soft contacts give -1, which
        // is soft.
        impactHard = sumImpactHardness >= 0;
        current = this;
        try { onImpact?.Invoke(); }
        finally { current = null; }
        impactCount = 0;
        sumImpactPosition = sumImpactVelocity = Vector3.Zero;
        sumImpactHardness = 0;
        // Shifts the next report at random. An interval of 0.2 with a randomness of 0.4 allows it
        // after 0.12 to 0.28 seconds.
        lastImpactTime = now + impactInterval * Rng.Range(-impactIntervalRandom, impactIntervalRandom);
    }

    void UpdateDragState(Vector3 position, Vector3 velocity, int hardness, float time)
    {
        if (velocity.LengthSquared() > 0.001f)
        {
            // A step of 0.02 moves the position 20% and the velocity 40% of the way; the clamp
            // prevents overshoot on long steps.
            localDragPosition = VectorUtil.Lerp(localDragPosition, position, Maths.Clamp01(time * 10f));
            localDragVelocity = VectorUtil.Lerp(localDragVelocity, velocity, Maths.Clamp01(time * 20f));
            isHardDrag = hardness >= 0;
        }
        else
        {
            // Nearly still contact only fades the velocity; position and hardness keep their last
            // values.
            localDragVelocity = VectorUtil.Lerp(localDragVelocity, Vector3.Zero, Maths.Clamp01(time * 10f));
        }
    }
}
