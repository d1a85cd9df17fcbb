using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Audio.Synthesis;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using KRO;

namespace Overtake.Game;

/// <summary>
/// Registers the three templates of every car row of the car table: the race car, the rival and the
/// garage turntable car, at the paths the row names.
/// </summary>
public static class CarTemplates
{
    public const string PlayerTag = "Player";
    public const string RivalTag = "AIPlayer";

    /// <summary>Registers the car templates of <paramref name="table"/> (every row with a set path).</summary>
    public static int Register(ResourceStore resources, CarData? table)
    {
        int count = 0;
        if (table?.listCars is not { } cars) return 0;
        foreach (var car in cars)
        {
            if (car is null) continue;
            var row = car;
            if (row.carRace is { IsSet: true } race) { resources.RegisterTemplate(race.Path, root => BuildRace(root, row, false)); count++; }
            if (row.carAI is { IsSet: true } ai) { resources.RegisterTemplate(ai.Path, root => BuildRace(root, row, true)); count++; }
            if (row.carGarage is { IsSet: true } garage) { resources.RegisterTemplate(garage.Path, root => BuildGarage(root, row)); count++; }
        }
        return count;
    }

    /// <summary>Loads the authored car table and registers its templates; safe to call more than once.</summary>
    public static int RegisterAuthored(GameHost host) => Register(host.Resources, DataTables.Load<CarData>(DataTables.CarData));

    /// <summary>The race car: rigid body on four wheel colliders with the driving, nitro, light, effect and damage components.</summary>
    public static void BuildRace(SceneObject root, CarModel row, bool rival)
    {
        CarLayers.Configure();
        var style = CarBodyStyle.For(row.carClass);
        var tuning = CarTuning.For(row.carClass, row.FindUpgrade("handling")?.valueBase ?? 80f);
        root.Tag = rival ? RivalTag : PlayerTag;
        root.Layer = CarLayers.Car;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        // Drawn between steps; inside a step the transform is the body's own pose again.
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.CanSleep = false;
        body.AngularDrag = 0.05f;

        var parts = CarModelBuilder.Build(root, style, CarLook.PaintFor(row.carId));
        AddBodyColliders(root, style);

        // The input runs first in each step, so the controller uses this step's input.
        var input = root.AddComponent<VehicleStandardInput>();
        input.meshTranform = parts.Model.Transform;
        input.roadLayer = RoadLayers.RoadMask;

        var controller = root.AddComponent<VehicleController>();
        controller.maxSteerAngle = tuning.MaxSteerAngle;
        controller.tireFriction = tuning.TireFriction;
        controller.driveBalance = tuning.DriveBalance;
        controller.maxBrakeForce = tuning.BrakeForce;
        controller.centerOfMassHeightOffset = tuning.ComHeightOffset;
        controller.centerOfMassPosition = 0.48f;
        // Arcade help: wheelspin is held back so full throttle never swaps the rear tyres' grip for spin.
        controller.tractionControl = true;
        controller.tractionControlRatio = 0.8f;
        controller.maxSpeedForward = Math.Max(1f, (row.FindUpgrade("max_speed")?.valueBase ?? 150f) / 5f);
        controller.maxDriveForce = controller.maxSpeedForward * 2000f;
        controller.wheels = BuildWheels(root, parts, style, tuning);
        // The road is smooth: the suspension state places the visual wheels as well as a ray would, at a fraction of the cost.
        controller.wheelPositionMode = PositionMode.Fast;

        root.AddComponent<RigidbodyPause>();
        var nitro = root.AddComponent<VehicleNitro>();
        nitro.boostSnd = BoostSound(root);
        root.AddComponent<VehicleAudio>();
        var visual = root.AddComponent<VehicleVisualStats>();
        visual.body = parts.Model;
        visual.lightFake = parts.HeadLights;
        visual.lightBrake = parts.BrakeLights;
        visual.lightTurnLeft = parts.TurnLeft;
        visual.lightTurnRight = parts.TurnRight;
        visual.outSideLookAtPoint = parts.OutsideLookAt;
        parts.HeadLights.SetActive(false);
        parts.BrakeLights.SetActive(false);
        parts.TurnLeft.SetActive(false);
        parts.TurnRight.SetActive(false);

        CarEffects.Add(root, parts);
        root.AddComponent<VehicleDamage>();
        CarDetachables.Add(root, body, style, root.Tag);
        root.AddComponent<VehiclePropManager>();
    }

    /// <summary>The garage car: the same model on a body that the turntable turns; nothing drives it.</summary>
    public static void BuildGarage(SceneObject root, CarModel row)
    {
        var style = CarBodyStyle.For(row.carClass);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var parts = CarModelBuilder.Build(root, style, CarLook.PaintFor(row.carId));
        parts.HeadLights.SetActive(false);
        parts.BrakeLights.SetActive(false);
        parts.TurnLeft.SetActive(false);
        parts.TurnRight.SetActive(false);
    }

    static AudioClip? boostLoop;
    static readonly object soundGate = new();

    // A roaring hiss at the exhausts that swells while the boost runs and rises in pitch.
    static VehicleNitro.ConditionalSound BoostSound(SceneObject root)
    {
        AudioClip clip;
        lock (soundGate) clip = boostLoop ??= SfxSynth.NitroLoop();
        var o = new SceneObject("BoostSound", root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0.4f, -2f);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Volume = 0f;
        return new VehicleNitro.ConditionalSound(source, 0.8f, 2.5f, 1.5f) { offPitch = 0.9f, onPitch = 1.25f, pitch = 0.9f, onPitchRate = 0.5f, offPitchRate = 0.5f };
    }

    static void AddBodyColliders(SceneObject root, CarBodyStyle style)
    {
        // Traffic and triggers tell the player's car from the rival's by the tag of the collider they touch.
        var shape = new SceneObject("Collider", root.Transform) { Tag = root.Tag };
        var lower = shape.AddComponent<BoxCollider>();
        float lowTop = MathF.Max(style.Belt, style.Deck);
        float bottom = style.Sill + 0.02f;
        lower.Center = new Vector3(0f, (bottom + lowTop) * 0.5f, 0f);
        lower.Size = new Vector3(style.Width * 0.96f, lowTop - bottom, style.Length * 0.98f);
        var cabin = shape.AddComponent<BoxCollider>();
        float zRear = (style.RoofRear - 0.5f) * style.Length, zFront = (style.RoofFront - 0.5f) * style.Length;
        cabin.Center = new Vector3(0f, (lowTop + style.Roof) * 0.5f, (zRear + zFront) * 0.5f);
        cabin.Size = new Vector3(style.Width * style.RoofTaper, style.Roof - lowTop, zFront - zRear);
    }

    static Wheel[] BuildWheels(SceneObject root, CarModelParts parts, CarBodyStyle style, CarTuning tuning)
    {
        var holder = root.Transform.Find("Wheels")!;
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var c = parts.WheelCentres[i];
            var o = new SceneObject("WheelCollider_" + CarModelParts.WheelNames[i], holder);
            // The collider's centre is the top of the travel; at rest the wheel sits near its modelled place.
            o.Transform.LocalPosition = c + Vector3.UnitY * (tuning.SuspensionDistance * 0.5f);
            var wc = o.AddComponent<WheelCollider>();
            wc.Radius = style.WheelRadius;
            wc.SuspensionDistance = tuning.SuspensionDistance;
            wc.SuspensionSpring = new SuspensionSpring(tuning.Spring, tuning.Damper, 0.5f);
            wc.UseBuiltInFriction = false;
            wc.GroundMask = ~(1 << CarLayers.CarPart);
            bool drives = tuning.DriveBalance >= 0.99f ? front : tuning.DriveBalance <= 0.01f ? !front : true;
            wheels[i] = new Wheel
            {
                wheelCollider = wc,
                wheelTransform = parts.WheelVisuals[i],
                caliperTransform = parts.Calipers[i],
                steer = front,
                drive = drives,
                brake = true,
                // Space is the nitro key on the desktop, so no wheel answers the handbrake axis.
                handbrake = false,
            };
        }
        return wheels;
    }
}
