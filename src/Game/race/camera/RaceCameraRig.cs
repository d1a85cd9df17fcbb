/*
 * Assembles the race camera in code as a tree of scene objects under one parent. Build runs once
 * from top to bottom: the main camera with its brain, then the animator-driven rig, the four
 * virtual cameras and their helper objects, and last the behaviours that are handed those objects.
 * At run time CameraController plays an animator state, the rig maps that state to a virtual
 * camera, and the brain blends the main camera to it. Nothing here follows a car until
 * CameraController.StartGame supplies one.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// The race camera as scene content: the main camera with its brain and shaker, the state-driven rig
/// with its four virtual cameras and the blends between them, the dead camera's dolly track, the race's
/// noise profile and the speed lines.
/// </summary>
public static class RaceCameraRig
{
    /// <summary>The chase camera's sway: slow and small at cruise; the nitro effect speeds it up.</summary>
    public static readonly NoiseProfile RaceNoise = new(
        new Vector3(0.03f, 0.03f, 0.02f), new Vector3(1.2f, 1.4f, 1f),
        new Vector3(0.35f, 0.3f, 0.25f), new Vector3(1.1f, 0.9f, 0.8f));

    /// <summary>The dead camera's track round the wreck, in the track's own frame (the car at the origin facing +z).</summary>
    public static readonly Vector3[] DeadTrackPoints =
    {
        new(-3f, 2.2f, -7f), new(-7f, 2.8f, -2f), new(-7.5f, 3.4f, 4f), new(-3f, 4f, 8.5f), new(2.5f, 4.4f, 8f),
    };

    /// <summary>
    /// These names label the camera objects and key the blend list below. The rig's states go by
    /// the shorter names, such as "Dead", which CameraController uses for lookups, so the two sets
    /// are not interchangeable.
    /// </summary>
    public const string DefaultCam = "CM Default", OutSideCam = "CM OutSide", DeadCam = "CM Dead", DestroyCam = "CM DestroyBot";

    /// <summary>Builds the rig under <paramref name="parent"/>; the returned controller has every reference set.</summary>
    public static CameraController Build(Transform parent)
    {
        var camObj = new SceneObject("Main Camera", parent) { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.FarClipPlane = 900f;
        camera.FieldOfView = 60f;
        camObj.Transform.Position = new Vector3(1.8f, 3.4f, -106f);
        var brain = camObj.AddComponent<CameraBrain>();
        // The destroy view plays in slow motion; the camera itself keeps real time.
        brain.IgnoreTimeScale = true;
        // A crash cuts straight to the wreck, while leaving that view eases over 0.8 s. A change
        // from Dead to DestroyBot fits two of the wildcard entries.
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.6f);
        brain.CustomBlends.Add((DefaultCam, OutSideCam, new CameraBlend(BlendStyle.EaseInOut, 0.5f)));
        brain.CustomBlends.Add((OutSideCam, DefaultCam, new CameraBlend(BlendStyle.EaseInOut, 0.5f)));
        brain.CustomBlends.Add(("*", DeadCam, CameraBlend.Cut));
        brain.CustomBlends.Add((DeadCam, "*", new CameraBlend(BlendStyle.EaseInOut, 0.8f)));
        brain.CustomBlends.Add(("*", DestroyCam, new CameraBlend(BlendStyle.EaseInOut, 0.25f)));
        brain.CustomBlends.Add((DestroyCam, "*", new CameraBlend(BlendStyle.EaseInOut, 0.6f)));
        var shaker = camObj.AddComponent<CameraShaker>();

        var rigObj = new SceneObject("Race Camera Rig", parent);
        var animator = rigObj.AddComponent<Animator>();
        // The spelling must match both CameraController's StateNames, which are passed to Play,
        // and the Map calls below.
        foreach (var name in new[] { "Default", "OutSide", "Dead", "DestroyBot" }) animator.AddState(name);
        var rig = rigObj.AddComponent<StateDrivenCamera>();
        rig.Animator = animator;

        // The 60 degrees equal CameraBlur.originFOV, which the view eases back to after a boost;
        // change both together or the first boost alters the cruising view.
        var chase = VirtualCam(DefaultCam, rigObj.Transform, 60f);
        // CameraBlur.StartGame takes this offset as its rest position. After a hit, Z eases toward
        // -6.4 - 3 = -9.4 for one second, then returns to -6.4.
        chase.Transposer = new Transposer { FollowOffset = new Vector3(0f, 2.6f, -6.4f), Damping = new Vector3(0.25f, 0.35f, 0.2f) };
        chase.Composer = new Composer { TrackedObjectOffset = new Vector3(0f, 1.1f, 5f), ScreenY = 0.42f, SoftZoneWidth = 0.4f, DeadZoneWidth = 0.1f };
        chase.Noise = new PerlinNoise(RaceNoise, 11);

        var outside = VirtualCam(OutSideCam, rigObj.Transform, 58f);
        outside.Transposer = new Transposer { FollowOffset = new Vector3(0f, 4.6f, -11f), Damping = new Vector3(0.5f, 0.6f, 0.4f) };
        outside.Composer = new Composer { TrackedObjectOffset = new Vector3(0f, 0.8f, 6f), ScreenY = 0.4f };
        // Each camera has its own noise stage over the shared profile, so the gains changed for a
        // boost on one leave the other alone.
        outside.Noise = new PerlinNoise(RaceNoise, 12);

        var trackObj = new SceneObject("Dead Track", parent);
        var track = trackObj.AddComponent<DollyPath>();
        track.SetWaypoints(DeadTrackPoints);
        var lookAt = new SceneObject("Dead Look At", parent);
        var dead = VirtualCam(DeadCam, rigObj.Transform, 55f);
        // Distance units match the controller's tween, which runs PathPosition from 0 to the
        // dolly's Length. No intro camera is set here, so OnDead picks up this dolly at the first
        // crash.
        dead.TrackedDolly = new TrackedDolly { Path = track, PositionUnits = PathUnits.Distance };
        dead.LookAt = lookAt.Transform;

        // An empty marker: OnDestroyBot moves it one unit above the destroyed bot and aims the
        // destroy camera at it.
        var fakeBot = new SceneObject("Fake Bot Anim", parent);
        var destroy = VirtualCam(DestroyCam, rigObj.Transform, 50f);
        destroy.Transposer = new Transposer { FollowOffset = new Vector3(3.2f, 2f, 1.5f), Damping = Vector3.Zero };

        rig.Map("Default", chase);
        rig.Map("OutSide", outside);
        rig.Map("Dead", dead);
        rig.Map("DestroyBot", destroy);

        var lines = new SceneObject("Speed Lines", camObj.Transform);
        lines.Transform.LocalPosition = new Vector3(0f, 0f, 14f);
        var ps = lines.AddComponent<ParticleSystem>();
        // Starts silent; CameraController.LateUpdate sets the rate each frame, to 140 in a boost
        // on the Default view and 0 otherwise.
        ps.RateOverTime = 0f;
        ps.Space = SimulationSpace.Local;
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 5f;
        ps.StartSpeed = new FloatRange(28f, 40f);
        ps.StartLifetime = new FloatRange(0.25f, 0.4f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.75f);
        ps.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        ps.Additive = true;
        // At 140 lines per second living at most 0.4 s, about 56 exist at once, well under this
        // cap.
        ps.MaxParticles = 300;

        var shake = rigObj.AddComponent<CameraShakeControll>();
        shake.m_Shake = shaker;
        var blur = rigObj.AddComponent<CameraBlur>();
        // The blur reads its follow offset from this camera when the race starts, so it must be
        // set before StartGame.
        blur.defaultCamera = chase;
        var controller = rigObj.AddComponent<CameraController>();
        controller.camBlurEffect = blur;
        controller.cameraBrain = rig;
        controller.outSideCam = outside;
        controller.deadTrack = track;
        controller.deadPointLookAt = lookAt.Transform;
        controller.speedParticle = ps;
        controller.fakeBotAnim = fakeBot;
        controller.cameraShake = shake;
        controller.animator = animator;
        return controller;
    }

    static VirtualCamera VirtualCam(string name, Transform parent, float fov)
    {
        var cam = new SceneObject(name, parent).AddComponent<VirtualCamera>();
        cam.FieldOfView = fov;
        return cam;
    }
}
