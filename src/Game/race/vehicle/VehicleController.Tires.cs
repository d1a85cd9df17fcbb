/*
 * Turns each wheel's ground contact into forces on the car body and a pose for the visual wheel.
 * In a physics step a wheel goes through suspension, local frame, ground material, tyre forces,
 * their application and the rest check, in that order, because each stage reads what the earlier
 * ones left in its WheelData. The wheel's spin is computed last from the force the tyre could not
 * pass on, so the slip of one step uses the spin of the step before. Steering and the visual pose
 * run either in that loop or once a frame.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

// The per-wheel half of the controller: contact, local frame, ground, tyre forces, sleep and the visual wheel.
public partial class VehicleController
{
    /// <summary>
    /// Multiplied by the body's mass for each airborne wheel, so every such wheel adds an
    /// acceleration of 20 towards the car's underside; four of them add 80.
    /// </summary>
    const float AirPushPerMass = 20f;
    /// <summary>
    /// Scratch buffer shared by the depth rays of all wheels; only entries below the count returned
    /// by the latest ray belong to that ray.
    /// </summary>
    readonly RaycastHit[] wheelRayHits = new RaycastHit[8];

    /// <summary>Gives a wheel its steering angle (rear steering wheels turn the other way).</summary>
    void UpdateSteering(WheelData wd)
    {
        float angle = wd.wheel.steer ? (wd.positionRatio < 0.5f ? -steerAngle : steerAngle) : 0f;
        // The uncorrected angle is kept for the visual wheel and the airborne frame; only the
        // collider receives the corrected one.
        wd.steerAngle = angle;
        if (!disableSteerAngleCorrection && angle != 0f)
        {
            // A tilted wheel mount turns the tyre by less on the ground than about its own axis.
            var t = wd.transform;
            // Turns the mount's forward about its own up axis, flattens the result onto the car's
            // plane and measures it from the car's forward. An upright mount aligned with the car
            // gets its angle back unchanged.
            var turned = Vector3.Transform(t.Forward, QuaternionUtil.AngleAxis(angle, t.Up));
            var up = cachedTransform.Up;
            var flat = VectorUtil.ProjectOnPlane(turned, up);
            float corrected = VectorUtil.SignedAngle(cachedTransform.Forward, flat, up);
            if (float.IsFinite(corrected)) angle = corrected;
        }
        wd.collider.SteerAngle = angle;
    }

    void UpdateSuspension(WheelData wd, float dt)
    {
        var c = wd.collider;
        wd.grounded = c.GetGroundHit(out wd.hit);
        wd.origin = c.Transform.TransformPoint(c.Center);
        if (wd.grounded)
        {
            // The collider reports where the ground was at the start of the step.
            wd.hit.Point += cachedRigidbody.Velocity * dt;
            // Height of the contact relative to the wheel centre, negative below it. With radius
            // 0.3 and travel 0.2, a height of -0.4 gives compression 1 - (0.4 - 0.3) / 0.2 = 0.5;
            // -0.5 is fully extended (0) and -0.3 fully compressed (1).
            float height = c.Transform.InverseTransformPoint(wd.hit.Point).Y - c.Center.Y;
            float distance = c.SuspensionDistance;
            wd.suspensionCompression = distance > 0f ? 1f - (-height - c.Radius) / distance : 1f;
            if (wd.hit.Force < 0f) wd.hit.Force = 0f;
            wd.downforce = Maths.Finite(wd.hit.Force, 0f);
        }
        else
        {
            wd.suspensionCompression = 0f;
            wd.downforce = 0f;
        }
    }

    void UpdateLocalFrame(WheelData wd)
    {
        var c = wd.collider;
        var wheelUp = c.Transform.Up;
        if (!wd.grounded)
        {
            // An airborne wheel gets a made-up contact at full extension, so the velocity and spin
            // code below works without a special case. Its null collider keeps it out of the
            // reference body count.
            var forward = Vector3.Transform(c.Transform.Forward, QuaternionUtil.AngleAxis(wd.steerAngle, wheelUp));
            wd.hit = new WheelHit
            {
                Point = wd.origin - wheelUp * (c.SuspensionDistance + c.Radius),
                Normal = wheelUp,
                ForwardDir = forward,
                SidewaysDir = Vector3.Cross(wheelUp, forward),
                Force = 0f,
                Collider = null,
            };
        }

        var patch = cachedRigidbody.GetPointVelocity(wd.hit.Point);
        var other = wd.hit.Collider?.AttachedRigidbody;
        // On another moving body only the motion relative to it counts as slip. The wheels also
        // vote here for the body the car stands on; UpdateReferenceBody reads and clears the votes
        // at the start of the next step.
        if (other is not null && other != cachedRigidbody)
        {
            patch -= other.GetPointVelocity(wd.hit.Point);
            if (other == referenceBody) referenceBodyCount++;
            else if (referenceBodyCandidate is null) { referenceBodyCandidate = other; referenceBodyCandidateCount = 1; }
            else if (referenceBodyCandidate == other) referenceBodyCandidateCount++;
        }

        var normal = wd.hit.Normal;
        // Only motion along the ground matters to the tyre. In the local vectors X is sideways and
        // Y is forward.
        wd.velocity = patch - normal * Vector3.Dot(patch, normal);
        wd.localVelocity = new Vector2(Vector3.Dot(wd.velocity, wd.hit.SidewaysDir), Vector3.Dot(wd.velocity, wd.hit.ForwardDir));

        if (!wd.grounded)
        {
            wd.localRigForce = Vector2.Zero;
            return;
        }
        Vector2 rig = Vector2.Zero;
        // Fades the slope force in as the wheel slows: 0 from speed 1 up, 0.48 at 0.8, and 1 from
        // 0.5 down.
        float r = Maths.Clamp01((1f - wd.velocity.LengthSquared()) / 0.75f);
        if (r > 0f)
        {
            // The share of the load that the slope pushes along the ground: what holds a parked car.
            var up = Vector3.UnitY;
            float upDotNormal = Vector3.Dot(up, normal);
            // Scales the up vector until its part along the normal equals the wheel load; what
            // remains along the ground is load times the slope's tangent, pointing uphill. A load
            // of 3000 on a 10 degree slope gives about 529. The fixed factor avoids dividing by
            // almost zero on walls, and the grip limit caps the result later.
            var b = upDotNormal <= 0.000001f ? up * 100000f : up * (wd.hit.Force / upDotNormal);
            b -= normal * Vector3.Dot(b, normal);
            rig = r * new Vector2(Vector3.Dot(b, wd.hit.SidewaysDir), Vector3.Dot(b, wd.hit.ForwardDir));
        }
        float g = -Physics.Gravity.Y;
        // The mass the wheel holds up, capped at its sprung mass so a hard landing does not
        // inflate the force below.
        float load = g > 0f ? MathF.Min(wd.hit.Force / g, c.SprungMass) : c.SprungMass;
        if (!(load > 0f)) load = 0f;
        float dt = Time.DeltaTime;
        // The force that removes half the contact velocity in one step: mass 300 at 0.2 with a
        // step of 0.02 gives 1500 against the motion.
        if (dt > 0f) rig += -0.5f * load * wd.localVelocity / dt;
        wd.localRigForce = rig;
    }

    void UpdateGroundMaterial(WheelData wd)
    {
        if (!wd.grounded) return;
        var material = wd.hit.Collider?.Material;
        if (ReferenceEquals(material, wd.lastPhysicMaterial)) return;
        // Remembered even without a manager, which is why SetGroundMaterialManager clears it to
        // get a fresh lookup.
        wd.lastPhysicMaterial = material;
        if (groundMaterialManager is not null) wd.groundMaterial = groundMaterialManager.GetGroundMaterial(material);
    }

    void ComputeTireForces(WheelData wd, float dt)
    {
        var w = wd.wheel;
        var c = wd.collider;
        float radius = c.Radius;
        var lv = wd.localVelocity;

        float throttle = timeDelayCollision > 0f ? 0f : (w.drive ? throttleInput : 0f);
        float sign = throttle < 0f ? -1f : 1f;
        float driveSlipLimit = maxDriveSlip;
        float velocitySign = lv.Y < 0f ? -1f : 1f;
        // Throttle against the rolling direction must first cancel that roll, so its speed is
        // added to the limit: a limit of 4 while rolling back at 3 becomes 7, which leaves the
        // tread at 4 forwards.
        if (sign != velocitySign) driveSlipLimit -= sign * lv.Y;

        float brake, brakeSlip, brakeRatio;
        BrakeMode mode;
        if (w.brake && w.handbrake)
        {
            // With both brakes on one wheel the stronger input wins and brings its own mode and
            // limits; a tie goes to the handbrake.
            brake = MathF.Max(brakeInput, handbrakeInput);
            bool hand = handbrakeInput >= brakeInput;
            mode = hand ? handbrakeMode : brakeMode;
            ComputeBrakeValues(mode, hand ? maxHandbrakeSlip : maxBrakeSlip, hand ? maxHandbrakeRatio : maxBrakeRatio, lv.Y, out brakeSlip, out brakeRatio);
        }
        else if (w.brake)
        {
            brake = brakeInput;
            ComputeBrakeValues(brakeMode, maxBrakeSlip, maxBrakeRatio, lv.Y, out brakeSlip, out brakeRatio);
        }
        else if (w.handbrake)
        {
            brake = handbrakeInput;
            ComputeBrakeValues(handbrakeMode, maxHandbrakeSlip, maxHandbrakeRatio, lv.Y, out brakeSlip, out brakeRatio);
        }
        else
        {
            brake = brakeSlip = brakeRatio = 0f;
        }

        // Nets throttle against brake, with rolling resistance as a light constant brake. At 0.05,
        // full throttle gives 1, full brake gives -1, no input gives -0.05, and half of each gives
        // 0.
        float combined = MathF.Abs(throttle) * (1f + rollingResistance) - rollingResistance - brake * (1f - rollingResistance);
        float force;
        float demandForce;
        if (combined >= 0f)
        {
            wd.isBraking = false;
            wd.finalInput = combined * sign;
            float m = GetRampBalancedValue(maxDriveForce, driveBalance, wd.positionRatio);
            force = ComputeDriveForce(wd.finalInput * m, m);
        }
        else
        {
            wd.isBraking = true;
            wd.finalInput = -combined;
            // A magnitude without direction; the sign of the braking force comes from the rig
            // force further down.
            force = wd.finalInput * GetRampBalancedValue(maxBrakeForce, brakeBalance, wd.positionRatio);
        }
        demandForce = force;

        if (wd.grounded)
        {
            if (tractionControl) driveSlipLimit += (0.1f - driveSlipLimit) * Maths.Clamp01(tractionControlRatio);
            // Skipped when the handbrake is at least as strong, so it can still lock the wheels.
            if (brakeAssist && brakeInput > handbrakeInput)
            {
                float k = Maths.Clamp01(brakeAssistRatio);
                brakeSlip += (0.1f - brakeSlip) * k;
                brakeRatio += (0.1f * brakeRatio - brakeRatio) * k;
            }

            // The forward part is negative when the tread runs faster than the ground.
            var slip = new Vector2(lv.X, lv.Y - wd.angularVelocity * radius);
            float grip = wd.groundMaterial?.grip ?? defaultGroundGrip;
            float groundDrag = wd.groundMaterial?.drag ?? defaultGroundDrag;
            float limit = grip * GetBalancedValue(tireFriction, tireFrictionBalance, wd.positionRatio) * wd.downforce;
            if (!(limit > 0f) || !float.IsFinite(limit)) limit = 0f;

            float lateral = MathF.Abs(force * slip.X);
            // The forward slip at which the tyre would give about the wanted force while sliding
            // sideways: force 1000, sideways slip 2 and limit 4000 give 0.5.
            float share = limit > 0f ? lateral / limit : (lateral > 0f ? float.PositiveInfinity : 0f);
            float floor;
            if (wd.isBraking) floor = MathF.Min(share, MathF.Max(MathF.Abs(brakeRatio * lv.Y), brakeSlip));
            else
            {
                floor = MathF.Min(share, driveSlipLimit);
                // Without some slip there is no direction to share the grip along, and a car
                // standing still could not pull away.
                if (floor < 0.1f && force != 0f) floor = 0.1f;
            }
            if (MathF.Abs(slip.Y) < floor) slip.Y = slip.Y < 0f ? -floor : floor;
            wd.tireSlip = slip;

            float len = slip.Length();
            var n = len >= 0.00001f && float.IsFinite(len) ? slip / len : Vector2.Zero;
            // Splits the grip limit along the slip direction, so grip spent sideways is not
            // available for driving or braking.
            wd.rawTireForce = new Vector2(MathF.Abs(n.X * limit), MathF.Abs(n.Y * limit));
            wd.tireForce.X = Maths.Clamp(Maths.Finite(wd.localRigForce.X, 0f), -wd.rawTireForce.X, wd.rawTireForce.X);
            if (wd.isBraking)
            {
                // Braking applies only what is needed to stop or hold the wheel, up to the brake
                // force and the grip, so a parked car is not pushed backwards.
                float m = MathF.Min(wd.rawTireForce.Y, force);
                wd.tireForce.Y = Maths.Clamp(Maths.Finite(wd.localRigForce.Y, 0f), -m, m);
            }
            else wd.tireForce.Y = Maths.Clamp(force, -wd.rawTireForce.Y, wd.rawTireForce.Y);
            wd.dragForce = -0.001f * groundDrag * limit * lv.Length() * lv;
        }
        else
        {
            wd.tireSlip = wd.tireForce = wd.dragForce = Vector2.Zero;
        }

        // The force the tyre could not pass on spins the wheel up (or locks it).
        float toMaxSlip = wd.isBraking ? brakeForceToMaxSlip : driveForceToMaxSlip;
        float surplus = MathF.Abs(demandForce) - MathF.Abs(wd.tireForce.Y);
        // Share of the maximum slip reached: a surplus of 500 against 1000 gives 0.5. A threshold
        // of 0 makes it all or nothing. In the air the whole demand is surplus.
        float excess = toMaxSlip > 0f ? Maths.Clamp01(surplus / toMaxSlip) : (surplus > 0f ? 1f : 0f);
        // Braking slows the tread by a share of the ground speed, capped by brakeSlip. In slip
        // mode with a maximum of 2, a fully locked demand at speed 20 leaves the tread at 18.
        float spin = wd.isBraking
            ? Maths.Clamp(-excess * brakeRatio * lv.Y, -brakeSlip, brakeSlip)
            : driveSlipLimit * excess * (demandForce < 0f ? -1f : 1f);
        wd.angularVelocity = radius > 0f ? Maths.Finite((spin + lv.Y) / radius, 0f) : 0f;
    }

    /// <summary>
    /// Both modes feed the same formula: slip mode opens the ratio and limits by an absolute speed,
    /// the other mode limits by the ratio and sets the cap to the ground speed. A ratio of 0.5 at
    /// speed 20 can slow the tread to 10.
    /// </summary>
    static void ComputeBrakeValues(BrakeMode mode, float maxSlip, float maxRatio, float forwardVelocity, out float slip, out float ratio)
    {
        if (mode == BrakeMode.Slip)
        {
            slip = maxSlip;
            ratio = 1f;
        }
        else
        {
            slip = MathF.Abs(forwardVelocity);
            ratio = maxRatio;
        }
    }

    void ApplyTireForces(WheelData wd)
    {
        var body = cachedRigidbody;
        if (wd.grounded)
        {
            if (!disallowRuntimeChanges) wd.forceDistance = ComputeForceDistance(wd);
            body.AddForceAtPosition(wd.hit.ForwardDir * (wd.tireForce.Y + wd.dragForce.Y), wd.hit.Point);
            body.AddForceAtPosition(wd.hit.SidewaysDir * (wd.tireForce.X + wd.dragForce.X), GetSidewaysForceAppPoint(wd, wd.hit.Point));
        }
        else
        {
            // A wheel in the air pushes the car back down, so jumps stay short.
            body.AddForceAtPosition(-cachedTransform.Up * (body.Mass * AirPushPerMass), body.ClosestPointOnBounds(wd.hit.Point));
        }
    }

    /// <summary>
    /// Raises the sideways force from the ground towards the centre of mass, which shortens the
    /// lever that rolls the car: antiRoll 0.2 with a force distance of 0.6 lifts it by 0.12.
    /// </summary>
    Vector3 GetSidewaysForceAppPoint(WheelData wd, Vector3 point)
    {
        var t = wd.collider.Transform;
        point += t.Up * (antiRoll * wd.forceDistance);
        // Moves the force along the car when the steering and the sideways slip have different
        // signs. A bias of 0.5 moves nothing; 0.7 with axles 2.6 apart moves it 0.52 forwards.
        if (wd.wheel.steer && wd.steerAngle != 0f && MathF.Sign(wd.steerAngle) != MathF.Sign(wd.tireSlip.X))
            point += t.Forward * ((vehicleFrame.frontPosition - vehicleFrame.rearPosition) * (handlingBias - 0.5f));
        return point;
    }

    void UpdateWheelSleep(WheelData wd)
    {
        // Rest needs low speed, 0.2 seconds without a strong impact, and either a brake whose grip
        // covers the rig force on both axes or a pulled handbrake. The handbrake on any wheel
        // counts for all of them.
        bool rest = wd.localVelocity.Length() < sleepVelocity && Time.Now - lastStrongImpactTime > 0.2f &&
            ((wd.isBraking && MathF.Abs(wd.localRigForce.Y) <= wd.rawTireForce.Y && MathF.Abs(wd.localRigForce.X) <= wd.rawTireForce.X)
             || (hasHandbrakeWheel && handbrakeInput > 0.1f));
        wd.collider.MotorTorque = rest ? 0f : 0.00001f;
    }

    /// <summary>Places the visual wheel and caliper: suspension depth, steering and roll.</summary>
    void UpdateTransform(WheelData wd, float time)
    {
        var w = wd.wheel;
        var c = wd.collider;
        if (!c.Enabled || !c.SceneObject.ActiveInHierarchy)
        {
            if (w.wheelTransform is not null) w.wheelTransform.SceneObject.SetActive(false);
            if (w.caliperTransform is not null) w.caliperTransform.SceneObject.SetActive(false);
            return;
        }
        if (w.wheelTransform is not null && !w.wheelTransform.SceneObject.ActiveSelf) w.wheelTransform.SceneObject.SetActive(true);
        if (w.caliperTransform is not null && !w.caliperTransform.SceneObject.ActiveSelf) w.caliperTransform.SceneObject.SetActive(true);

        float turn = wd.angularPosition + wd.angularVelocity * time;
        if (invertVisualWheelSpinDirection) turn = -turn;
        // Wrapped to one turn so the angle does not grow and lose precision; a broken value
        // restarts at 0.
        wd.angularPosition = Maths.Repeat(Maths.Finite(turn, 0f), MathF.PI * 2f);

        var t = c.Transform;
        var origin = t.TransformPoint(c.Center);
        var down = -t.Up;
        float distance = c.SuspensionDistance, radius = c.Radius;
        // Depth from the last physics step's compression. Travel 0.2, compression 0.5 and radius
        // 0.3 give 0.115, which sinks the wheel slightly into the ground.
        float fastDepth = distance * (1f - wd.suspensionCompression) + radius * 0.05f;
        float depth;
        if (wheelPositionMode == PositionMode.Fast) depth = fastDepth;
        else depth = AccurateDepth(wd, origin, down, distance + radius, fastDepth, radius, distance);

        var position = origin + down * depth;
        // The caliper takes only this steering rotation; the wheel adds its roll on top.
        var steer = t.Rotation * QuaternionUtil.AngleAxis(wd.steerAngle, Vector3.UnitY);
        if (w.wheelTransform is not null)
            w.wheelTransform.SetPositionAndRotation(position, steer * QuaternionUtil.AngleAxis(wd.angularPosition * Maths.Rad2Deg, Vector3.UnitX));
        if (w.caliperTransform is not null)
            w.caliperTransform.SetPositionAndRotation(position, steer);
    }

    /// <summary>
    /// Casts a ray from the wheel centre to the end of the travel and places the wheel on the
    /// nearest hit. Without a hit the wheel hangs fully extended.
    /// </summary>
    float AccurateDepth(WheelData wd, Vector3 origin, Vector3 down, float length, float fastDepth, float radius, float distance)
    {
        int layers = ~(1 << Physics.IgnoreRaycastLayer);
        int count = Physics.RaycastAll(origin, down, wheelRayHits, length, layers, TriggerQuery.Ignore);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var hc = wheelRayHits[i].Collider;
            // The car's own shapes are not the road.
            if (hc is null || hc.AttachedRigidbody == cachedRigidbody) continue;
            if (best < 0 || wheelRayHits[i].Distance < wheelRayHits[best].Distance) best = i;
        }
        if (best < 0) return distance + radius * 0.05f;
        wd.rayHit = wheelRayHits[best];
        // A surface on a layer the wheel does not collide with cannot carry it, so the physics
        // depth is used instead.
        if (Physics.GetIgnoreLayerCollision(wd.rayHit.Collider!.SceneObject.Layer, wd.collider.SceneObject.Layer)) return fastDepth;
        return wd.rayHit.Distance - radius * 0.95f;
    }
}
