/*
 * Fills a scene in code that exercises the renderer, then leaves it running. Build does the setup
 * in one pass: command-line options, fog, sky and shader globals, then the sun and ground, the
 * road with its props, the cars, the particles, the cameras and a textured screen. Bend ties it
 * together, because road meshes, roadside props and cars take their x from it, so a change there
 * moves them together. Afterwards two small behaviours do the per-frame work: Drive moves the cars
 * along the curve and SwitchCamera raises the chase camera's priority. RenderSystem.Current and
 * GameHost.Current must be set before Build runs.
 */
using System.Numerics;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Engine.Rendering;

/// <summary>
/// A scene that shows the renderer at work: sky, sun, fog, a curved road bent again by the curved-world
/// shader, cars with wheels and blob shadows, roadside props, exhaust particles, and a camera rig that
/// blends from a high view to the chase view. The game opens it with <c>--check render</c>; add
/// <c>--theme night</c> for head-lights and street lamps, <c>--quality 0</c> to 3 for the quality levels.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "check-render";

    /// <summary>
    /// Moves a car along +z and recomputes x from Bend each frame instead of adding to it, so the
    /// car cannot drift out of its lane. Speed is measured along z; where the slope peaks at 0.1
    /// the real path is about 0.5% longer.
    /// </summary>
    sealed class Drive : Behaviour
    {
        public float Speed = 18f;
        public Transform[] Wheels = Array.Empty<Transform>();
        /// <summary>
        /// Divides the distance travelled in Update, so it must not be zero and should match the
        /// model's wheel for the tyre to roll without slipping.
        /// </summary>
        public float WheelRadius = 0.34f;
        public float Lane;

        protected override void Update()
        {
            // Follow the road's bend, facing along it.
            float z = Transform.Position.Z + Speed * Time.DeltaTime;
            Transform.Position = new Vector3(Bend(z) + Lane, 0f, z);
            // The slope is dx/dz, so its arctangent is the heading in radians, converted here to
            // degrees. At z = 0 the slope is 0.1 and the car turns about 5.7 degrees towards +x.
            Transform.Rotation = QuaternionUtil.Euler(0f, MathF.Atan(BendSlope(z)) * 180f / MathF.PI, 0f);
            // Distance over radius is an angle in radians, converted to degrees. At 18 m/s with a
            // radius of 0.34 the wheel turns about 53 radians, or 3030 degrees, a second.
            float spin = Speed * Time.DeltaTime / WheelRadius * 180f / MathF.PI;
            foreach (var w in Wheels) w.LocalRotation = w.LocalRotation * QuaternionUtil.Euler(spin, 0f, 0f);
        }
    }

    /// <summary>
    /// Starts the move to the chase view by changing a priority; the blend itself belongs to the
    /// CameraBrain that Build sets up.
    /// </summary>
    sealed class SwitchCamera : Behaviour
    {
        public VirtualCamera? Close;
        public float After = 1f;

        protected override void Update()
        {
            // 20 has to stay above the wide camera's 10, since Close starts below it at 5. The
            // assignment repeats every frame after the switch with the same value.
            if (Close is not null && Time.Now >= After) Close.Priority = 20;
        }
    }

    /// <summary>
    /// Sideways offset of the road centre at world z: at most 9 m either way, repeating about every
    /// 565 m (90 times tau), and 0 at z = 0, where the player starts.
    /// </summary>
    static float Bend(float z) => 9f * MathF.Sin(z / 90f);

    /// <summary>
    /// The derivative of Bend (9 / 90 = 0.1). Change both together, or cars will point away from
    /// the direction they move in.
    /// </summary>
    static float BendSlope(float z) => 0.1f * MathF.Cos(z / 90f);

    public static void Build(Scene scene)
    {
        var rs = RenderSystem.Current!;
        var host = GameHost.Current!;
        // Only the exact text "night" selects the night look; a missing or different value gives
        // day.
        bool night = host.Options.Extra.TryGetValue("theme", out var theme) && theme == "night";
        // Text that is not an integer fails TryParse and leaves the quality level as it was.
        if (host.Options.Extra.TryGetValue("quality", out var q) && int.TryParse(q, out int level)) rs.QualityLevel = level;
        var env = rs.EnvironmentOf(scene);
        env.FogEnabled = true;
        if (night)
        {
            // The second sky colour below repeats this fog colour, as it does in the day branch.
            // Change the two as a pair so that distant fogged objects still match the sky.
            env.FogColor = new Color(0.05f, 0.06f, 0.1f);
            env.FogStart = 20f;
            env.FogEnd = 160f;
            env.AmbientColor = new Color(0.1f, 0.11f, 0.16f);
            env.AmbientGroundColor = new Color(0.05f, 0.05f, 0.06f);
            env.Sky = Material.CreateSky(new Color(0.01f, 0.02f, 0.06f), new Color(0.05f, 0.06f, 0.1f), new Color(0.02f, 0.02f, 0.03f), new Color(0.8f, 0.85f, 1f), 0.02f);
        }
        else
        {
            env.FogColor = new Color(0.74f, 0.8f, 0.88f);
            env.FogStart = 30f;
            env.FogEnd = 240f;
            env.AmbientColor = new Color(0.5f, 0.55f, 0.62f);
            env.Sky = Material.CreateSky(new Color(0.22f, 0.42f, 0.82f), new Color(0.74f, 0.8f, 0.88f), new Color(0.4f, 0.42f, 0.4f), new Color(1f, 0.92f, 0.75f), 0.05f);
        }
        // These values go on the render system's Globals, not on this scene's environment. The
        // shader bend they turn on comes on top of the sideways curve that Bend puts into the
        // meshes.
        rs.Globals.SetVector(ShaderGlobals.Curvature, new Vector4(0.6f / 1000f, -1.2f / 1000f, 0f, 0f));
        rs.Globals.SetFloat(ShaderGlobals.Distance, 25f);
        rs.Globals.SetInt(ShaderGlobals.UseCurved, 1);

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = QuaternionUtil.Euler(40f, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = night ? new Color(0.5f, 0.55f, 0.8f) : new Color(1f, 0.95f, 0.86f);
        sun.Intensity = night ? 0.25f : 1.05f;
        env.Sun = sun;

        var ground = new SceneObject("Ground");
        // Slightly below zero, so the ground does not share a plane with objects placed at y = 0.
        // The 24 by 24 cells below give a vertex about every 33 m for the curved-world shader to
        // move; a single quad would have only its corners.
        ground.Transform.Position = new Vector3(0f, -0.05f, 150f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.SharedMesh = Shapes.Plane(new Vector2(800f, 800f), 24, 24);
        gr.SharedMaterial = new Material(ShaderKind.Lit, new Color(0.36f, 0.52f, 0.3f));

        // Road: straight strips bent into a gentle left-right curve, the way the spline deformer bends them.
        var profile = RoadProfile.Default;
        var strip = RoadKit.Strip(profile, 40f, 26);
        var rail = PropKit.GuardRail(40f, 10);
        var lamp = PropKit.LampPost();
        var tree = PropKit.Tree(7f);
        var pine = PropKit.Tree(9f, PropKit.TreeStyle.Pine);
        var building = PropKit.Building(14f, 12f, 7);
        for (int i = 0; i < 8; i++)
        {
            // The step equals the strip length of 40, so the pieces follow on from each other,
            // with origins from z = -20 to 260.
            float z0 = -20f + i * 40f;
            // The object already stands at Bend(z0), so that amount is taken off the vertex
            // offset. The final x then depends on world z alone and neighbours meet at the seam:
            // with z0 = 20, local z 40 gets 5.57 - 1.98 = 3.58, landing at x = 5.57, which is
            // Bend(60), the next piece's origin.
            var piece = RoadKit.Deformed(strip, v => new Vector3(v.X + Bend(v.Z + z0) - Bend(z0), v.Y, v.Z));
            var so = new SceneObject($"Road {i}");
            so.Transform.Position = new Vector3(Bend(z0), 0f, z0);
            var r = so.AddComponent<MeshRenderer>();
            r.SharedMesh = piece;
            r.SharedMaterials = new[] { SharedMaterials.Props, SharedMaterials.Props };
            foreach (float side in new[] { -1f, 1f })
            {
                var railObj = new SceneObject("Rail", so.Transform);
                // With the default profile this is 5.25 + 0.5 + 1.2 = 6.95 m from the centre, on
                // the shoulder. The rail is a child at local z 0, so it can use the same z0 in its
                // bend as the road piece.
                railObj.Transform.LocalPosition = new Vector3(side * (profile.Width * 0.5f + profile.KerbWidth + 1.2f), 0.06f, 0f);
                var bentRail = RoadKit.Deformed(rail, v => new Vector3(v.X + Bend(v.Z + z0) - Bend(z0), v.Y, v.Z));
                var rr = railObj.AddComponent<MeshRenderer>();
                rr.SharedMesh = bentRail;
                rr.SharedMaterial = SharedMaterials.Props;
            }
        }
        for (int i = 0; i < 16; i++)
        {
            float z = i * 20f;
            float side = i % 2 == 0 ? -1f : 1f;
            var lampObj = Place(lamp, new Vector3(Bend(z) + side * 8.2f, 0f, z), side > 0 ? 180f : 0f, SharedMaterials.Props, SharedMaterials.PropLights);
            if (night)
            {
                var glow = new SceneObject("Lamp light", lampObj.Transform).AddComponent<Light>();
                // A local position under the lamp object, so the light follows the 180 degree turn
                // given to lamps on the right.
                glow.Transform.LocalPosition = PropKit.LampLightPosition();
                glow.Kind = LightKind.Point;
                glow.Range = 14f;
                glow.Intensity = 1.6f;
                glow.Color = new Color(1f, 0.8f, 0.5f);
            }
            // Trees stand between 15 and 12 m from the centre, as i % 4 pulls them in by 0 to 3 m;
            // every third one is a pine.
            Place(i % 3 == 0 ? pine : tree, new Vector3(Bend(z + 10f) + side * 15f - side * (i % 4), 0f, z + 10f), i * 37f, SharedMaterials.Props);
            // This picks i = 1, 5, 9 and 13, all odd, so side is 1 and each building stands 32 m
            // to the left of the road centre.
            if (i % 4 == 1) Place(building, new Vector3(Bend(z) - side * 32f, 0f, z + 5f), 0f, SharedMaterials.Props, SharedMaterials.PropLights);
        }
        var pickup = PropKit.Pickup(PropKit.PickupKind.Diamond);
        Place(pickup, new Vector3(Bend(40f) + profile.LaneCenter(2), 0f, 40f), 0f, SharedMaterials.Props, SharedMaterials.PropLights);

        // The player's car and some traffic.
        var sports = CarKit.Build(CarDesign.Sports);
        var player = CarKit.CreateObject("Player", sports, new Material(ShaderKind.Lit, new Color(0.85f, 0.1f, 0.08f), "paint") { Smoothness = 0.6f });
        player.Transform.Position = new Vector3(profile.LaneCenter(1), 0f, 0f);
        if (night)
        {
            foreach (var hp in sports.HeadlightPositions)
            {
                var beam = new SceneObject("Headlight", player.Transform).AddComponent<Light>();
                beam.Transform.LocalPosition = hp;
                beam.Transform.LocalRotation = QuaternionUtil.Euler(8f, 0f, 0f);
                beam.Kind = LightKind.Spot;
                beam.Range = 40f;
                beam.SpotAngle = 50f;
                beam.Intensity = 2.5f;
            }
        }
        var drive = player.AddComponent<Drive>();
        drive.WheelRadius = sports.Design.WheelRadius;
        drive.Lane = profile.LaneCenter(1);
        // All four names must exist on the created car, because Drive.Update uses each entry
        // without a null check.
        drive.Wheels = new[] { player.Transform.Find("Wheel FL")!, player.Transform.Find("Wheel FR")!, player.Transform.Find("Wheel RL")!, player.Transform.Find("Wheel RR")! };
        var designs = new[] { CarDesign.Sedan, CarDesign.Suv, CarDesign.Van, CarDesign.Sedan };
        var colours = new[] { new Color(0.15f, 0.35f, 0.85f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.75f, 0.1f), new Color(0.1f, 0.6f, 0.3f) };
        for (int i = 0; i < 4; i++)
        {
            var m = CarKit.Build(designs[i]);
            var car = CarKit.CreateObject($"Traffic {i}", m, new Material(ShaderKind.Lit, colours[i], "paint") { Smoothness = 0.4f });
            float z = 25f + i * 22f;
            // i % 2 * 2 gives lanes 0, 2, 0, 2, leaving the middle lane free for the faster
            // player. The same lane goes into Drive below, otherwise the car would jump sideways
            // on its first update.
            car.Transform.Position = new Vector3(Bend(z) + profile.LaneCenter(i % 2 * 2), 0f, z);
            var d = car.AddComponent<Drive>();
            d.Speed = 11f;
            d.Lane = profile.LaneCenter(i % 2 * 2);
        }

        // Exhaust: two soft grey plumes behind the player.
        foreach (float x in new[] { -0.4f, 0.4f })
        {
            var fx = new SceneObject("Exhaust", player.Transform);
            fx.Transform.LocalPosition = new Vector3(x, 0.3f, -2.2f);
            // The 180 degree yaw points the cone behind the car and the -10 pitch tilts it
            // slightly upwards.
            fx.Transform.LocalRotation = QuaternionUtil.Euler(-10f, 180f, 0f);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.RateOverTime = 40f;
            ps.StartLifetime = new FloatRange(0.6f, 1.1f);
            ps.StartSpeed = new FloatRange(1.5f, 3f);
            ps.StartSize = new FloatRange(0.3f, 0.5f);
            ps.StartColor = new Color(0.35f, 0.6f, 1f, 0.9f);
            ps.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            ps.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 2.5f);
            ps.Additive = true;
            ps.ConeAngle = 12f;
        }

        // Camera rig: a high wide view first, then a blend into the chase view.
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FarClipPlane = 600f;
        var brain = camObj.AddComponent<CameraBrain>();
        // With SwitchCamera's default delay of 1, this 2.5 second blend ends when Time.Now is
        // about 3.5.
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 2.5f);

        var wide = new SceneObject("Wide Cam").AddComponent<VirtualCamera>();
        wide.Priority = 10;
        wide.Follow = player.Transform;
        wide.LookAt = player.Transform;
        wide.Transposer = new Transposer { FollowOffset = new Vector3(9f, 9f, -14f), Damping = Vector3.Zero };
        wide.FieldOfView = 50f;

        var close = new SceneObject("Chase Cam").AddComponent<VirtualCamera>();
        close.Priority = 5;
        close.Follow = player.Transform;
        close.LookAt = player.Transform;
        close.Transposer = new Transposer { FollowOffset = new Vector3(0f, 2.4f, -6.5f), Damping = new Vector3(0.3f, 0.3f, 0.2f) };
        close.Composer = new Composer { TrackedObjectOffset = new Vector3(0f, 1f, 4f), ScreenY = 0.45f };
        close.Noise = new PerlinNoise(NoiseProfile.Handheld);
        close.FieldOfView = 62f;
        camObj.AddComponent<SwitchCamera>().Close = close;

        // A reward-style burst in screen pixels over everything, top right.
        var burst = new SceneObject("Reward burst").AddComponent<ParticleSystem>();
        burst.Transform.Position = new Vector3(1160f, 640f, 0f);
        burst.ScreenSpace = true;
        burst.Shape = EmitterShape.Point;
        // No steady emission: the particles come from the single burst of 40 at time 0. With
        // ScreenSpace set, the position, speeds and sizes here are in pixels.
        burst.RateOverTime = 0f;
        burst.Duration = 1f;
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        burst.StartSpeed = new FloatRange(80f, 220f);
        burst.StartSize = new FloatRange(8f, 18f);
        burst.StartLifetime = new FloatRange(0.6f, 1.2f);
        burst.StartColor = new Color(1f, 0.85f, 0.2f);
        burst.StartColor2 = new Color(1f, 0.5f, 0.1f);
        burst.GravityModifier = 2f;
        burst.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        burst.Additive = true;

        // A roadside screen showing what a camera above the road sees, drawn into a texture each frame.
        var screenTex = new RenderTexture(256, 144, "screen");
        var feed = new SceneObject("Feed Camera");
        feed.Transform.Position = new Vector3(Bend(60f), 25f, 20f);
        feed.Transform.Rotation = QuaternionUtil.Euler(50f, 0f, 0f);
        var feedCam = feed.AddComponent<Camera>();
        feedCam.TargetTexture = screenTex;
        feedCam.Depth = -1f;
        var screen = new SceneObject("Screen");
        screen.Transform.Position = new Vector3(Bend(70f) - 12f, 3f, 70f);
        // The plane is built facing +y, so the -90 pitch stands it upright, facing back towards
        // approaching cars. Its 8 by 4.5 size has the same 16:9 shape as the 256 by 144 texture,
        // which keeps the picture unstretched.
        screen.Transform.Rotation = QuaternionUtil.Euler(-90f, 20f, 0f);
        var sr = screen.AddComponent<MeshRenderer>();
        sr.SharedMesh = Shapes.Plane(new Vector2(8f, 4.5f));
        sr.SharedMaterial = new Material(ShaderKind.Unlit, Color.White, "screen") { Texture = screenTex, DoubleSided = true };
        Log.Info($"[Render] Check scene '{scene.Name}' ready");
    }

    /// <summary>
    /// Creates an object that draws the given mesh without copying it, so many props can share one.
    /// Materials go in sub-mesh order, and the last one also covers any sub-meshes beyond the list.
    /// </summary>
    static SceneObject Place(Mesh mesh, Vector3 position, float yaw, params Material[] materials)
    {
        var so = new SceneObject(mesh.Name);
        so.Transform.Position = position;
        so.Transform.Rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterials = materials;
        return so;
    }
}
