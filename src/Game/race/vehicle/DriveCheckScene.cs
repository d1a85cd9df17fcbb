/*
 * Builds a drivable test scene in code. Build lights it, then hangs the level controller, input
 * manager, ground materials, road and waypoint route under one root, since the car's set-up needs
 * them ready. The car row picked from the data table gives the template to instantiate;
 * SetUpLikeARace writes the row's stats into it before it is put on the route and the level is
 * switched to racing. The on-screen pad, the driver and the chase camera come last because they
 * take the finished car. Road, verge, crate and lamp meshes go through Solid, which shares
 * materials by colour.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;
using KRO;

namespace Overtake.Game;

/// <summary>
/// A straight test road to drive a race car on ("--check drive [--car N] [--night] [--auto] [--side]"): arrows or
/// WASD steer, accelerate and brake, space or shift fires the nitro. Crates and walls beside the road
/// show the sparks, dents and loose bumpers. With --auto a scripted driver does the driving.
/// </summary>
public static class DriveCheckScene
{
    public const string Name = "check-drive";
    public const float RoadLength = 3000f;
    public const float RoadHalfWidth = 7f;

    public static void Build(Scene scene)
    {
        var host = GameHost.Current!;
        var options = host.Options.Extra;
        bool night = options.ContainsKey("night");
        // A missing or unparsable car option gives id 1. An id that the table lacks is caught
        // further down, where the first row of the table is used instead.
        int carId = options.TryGetValue("car", out var c) && int.TryParse(c, out int id) ? id : 1;

        Light(scene, night);
        var root = new SceneObject("DriveCheck");
        var level = root.AddComponent<LevelController>();
        var inputManager = root.AddComponent<InputManager>();
        // Adds the boost keys. InputManager merges them into a copy of its targets each physics
        // step, so letting go of a key drops the boost without disturbing what the pad holds.
        inputManager.extraSource = new KeyboardDriveInput();
        var grounds = RaceGroundMaterials.AddManager(root);
        BuildRoad(root.Transform, night);
        // The route starts 20 units behind the car's spawn at z = 0 and follows the centre line to
        // z = 2980, inside the road's far end at 3060.
        var route = StraightRoute.Build(root.Transform, new Vector3(0f, 0f, -20f), RoadLength, 20f, RoadHalfWidth);

        var table = DataTables.Load<CarData>(DataTables.CarData);
        var row = table?.listCars?.Find(r => r.carId == carId) ?? table?.listCars?.FirstOrDefault();
        // Without a usable template the method stops here: light, road and route exist, but no
        // pad, driver or camera is made.
        if (row?.carRace is not { IsSet: true } path || Resources.Load<Template>(path.Path) is not { } template)
        {
            Log.Warning("[Vehicle] No car template to drive");
            return;
        }
        var car = template.Instantiate(new Vector3(1.8f, 0.05f, 0f), Quaternion.Identity, root.Transform);
        var props = car.GetComponent<VehiclePropManager>()!;
        props.LoadPop();
        level.player = props;
        SetUpLikeARace(props, row, grounds, level, night);
        // Comes after SetUpLikeARace, whose StartGame call is given no route.
        props.vehicleStandardInput!.BeginRoute(route);
        level.IsRace = true;

        DrivePad.Build(inputManager, props);
        var driver = root.AddComponent<DriveCheckDriver>();
        driver.car = props;
        driver.auto = options.ContainsKey("auto");
        // A boost lasts as long as the car's nitro stat says, as in a race.
        float nitroBase = DataManager.Instance?.Remote.nitroBaseValue ?? new RemoteConfig().nitroBaseValue;
        // A row with nitro 12 over a base of 4 gives 3 seconds. If either value is zero or
        // negative, the driver keeps its own default and the division is never reached.
        if (nitroBase > 0f && row.nitro > 0f) driver.boostSeconds = row.nitro / nitroBase;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        // Lies well beyond the fog's end (420 by day, 220 at night), so the road fades out before
        // the far plane cuts it.
        camera.FarClipPlane = 800f;
        var chase = camObj.AddComponent<ChaseCamera>();
        chase.target = car.Transform;
        // "--side" watches the car from its right, to see the wheels roll and steer.
        if (options.ContainsKey("side")) chase.offset = new Vector3(4.5f, 1.4f, 1.5f);
        Log.Info($"[Vehicle] Check scene '{scene.Name}' ready with {row.name}");
    }

    // What the race set-up writes into a car, with the table's stats.
    static void SetUpLikeARace(VehiclePropManager props, CarModel row, GroundMaterialManager grounds, LevelController level, bool night)
    {
        var controller = props.vehicleController!;
        // Table speeds are in another scale than the controller's; the idle speed and drive force
        // below derive from this converted value. A top of 50 gives an idle speed of 20 and a
        // force of 100000.
        float top = row.maxSpeed / level.speedDataScale;
        controller.SetGroundMaterialManager(grounds);
        controller.maxSpeedForward = top;
        controller.defaultSpeedIdle = 0.4f * top;
        controller.maxDriveForce = top * 2000f;
        // A ratio to the tuning base: a car whose acceleration equals the base gets 1. Without a
        // DataManager the base comes from a fresh RemoteConfig's default.
        controller.forceCurveShape = row.acceleration / (DataManager.Instance?.Remote.accelBaseValue ?? new RemoteConfig().accelBaseValue);
        controller.isImmortal = false;
        controller.isPlayer = true;
        props.vehicleStandardInput!.StartGame(null, RoadHalfWidth * 2f, level, null, row.carClass == CarClass.SS, true);
        props.vehicleVisualStats!.onNightMap = night;
        props.vehicleNitro!.nitroScaleSpeed = 1.2f;
    }

    static void Light(Scene scene, bool night)
    {
        var env = RenderSystem.Current!.EnvironmentOf(scene);
        env.FogEnabled = true;
        // The daytime fog colour is repeated as the second colour of the day sky below; change
        // both together or the distant road stops matching the sky.
        env.FogColor = night ? new Color(0.04f, 0.05f, 0.09f) : new Color(0.72f, 0.8f, 0.9f);
        env.FogStart = 60f;
        env.FogEnd = night ? 220f : 420f;
        env.AmbientColor = night ? new Color(0.12f, 0.13f, 0.2f) : new Color(0.45f, 0.47f, 0.52f);
        env.Sky = night
            ? Material.CreateSky(new Color(0.01f, 0.02f, 0.06f), new Color(0.06f, 0.07f, 0.14f), new Color(0.02f, 0.02f, 0.03f))
            : Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.72f, 0.8f, 0.9f), new Color(0.35f, 0.38f, 0.35f), new Color(1f, 0.95f, 0.8f));
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = QuaternionUtil.Euler(night ? 30f : 50f, -30f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Intensity = night ? 0.12f : 1.1f;
        sun.Color = night ? new Color(0.6f, 0.7f, 1f) : new Color(1f, 0.96f, 0.88f);
    }

    static void BuildRoad(Transform parent, bool night)
    {
        // With these numbers the ground spans z = -60 to 3060 and mid is 1500, leaving 60 units of
        // margin before z = 0 and after RoadLength.
        float z0 = -60f, length = RoadLength + 120f, mid = z0 + length * 0.5f;
        var road = new SceneObject("Road", parent) { Layer = RoadLayers.Road };
        var asphalt = road.AddComponent<BoxCollider>();
        // A box 1 high centred at -0.5 puts the driving surface exactly at y = 0.
        asphalt.Center = new Vector3(0f, -0.5f, mid);
        asphalt.Size = new Vector3(RoadHalfWidth * 2f, 1f, length);
        // Ground lookup compares by reference, so the collider must carry this shared instance; a
        // new material with the same name would find no entry.
        asphalt.Material = RaceGroundMaterials.Road;
        Solid(road, Shapes.Plane(new Vector2(RoadHalfWidth * 2f, length), 1, 60), new Color(0.16f, 0.16f, 0.18f), new Vector3(0f, 0.005f, mid));

        for (int side = -1; side <= 1; side += 2)
        {
            var verge = new SceneObject(side < 0 ? "Verge L" : "Verge R", parent) { Layer = RoadLayers.Roadside };
            var box = verge.AddComponent<BoxCollider>();
            // Centred 17 from the middle and 20 wide, each verge covers x from 7 to 27, so it
            // meets the asphalt's edge without overlapping it.
            box.Center = new Vector3(side * (RoadHalfWidth + 10f), -0.5f, mid);
            box.Size = new Vector3(20f, 1f, length);
            box.Material = RaceGroundMaterials.Verge;
            Solid(verge, Shapes.Plane(new Vector2(20f, length), 1, 60), new Color(0.28f, 0.45f, 0.22f), new Vector3(side * (RoadHalfWidth + 10f), 0f, mid));

            var wall = new SceneObject(side < 0 ? "Wall L" : "Wall R", parent) { Layer = RoadLayers.Roadside };
            var wb = wall.AddComponent<BoxCollider>();
            // The wall stands on the verge, 12 units beyond the road's edge and 0 to 1.2 high.
            wb.Center = new Vector3(side * (RoadHalfWidth + 12f), 0.6f, mid);
            wb.Size = new Vector3(0.6f, 1.2f, length);
            // The road material is listed as hard, so scraping the wall counts as a hard contact.
            wb.Material = RaceGroundMaterials.Road;
            Solid(wall, Shapes.Box(new Vector3(0.6f, 1.2f, length)), new Color(0.7f, 0.7f, 0.68f), new Vector3(side * (RoadHalfWidth + 12f), 0.6f, mid));
        }

        var stripe = Shapes.Box(new Vector3(0.16f, 0.02f, 3f));
        var edge = Shapes.Box(new Vector3(0.2f, 0.02f, 8f));
        for (float z = z0; z < z0 + length; z += 10f)
        {
            // The box is 0.02 high and centred at 0.02, so its underside at 0.01 clears the
            // asphalt plane at 0.005 and the two don't flicker.
            Solid(road, stripe, new Color(0.92f, 0.92f, 0.86f), new Vector3(0f, 0.02f, z));
            Solid(road, edge, new Color(0.92f, 0.92f, 0.86f), new Vector3(-RoadHalfWidth + 0.3f, 0.02f, z));
            Solid(road, edge, new Color(0.92f, 0.92f, 0.86f), new Vector3(RoadHalfWidth - 0.3f, 0.02f, z));
        }

        // Crates on the verges to crash into, and street lamps.
        var crateMesh = Shapes.Box(new Vector3(1.2f, 1.2f, 1.2f));
        for (int i = 0; i < 60; i++)
        {
            float z = 80f + i * 45f;
            // Even crates go left and odd ones right, 2.5, 3.5 or 4.5 past the road's edge: crate
            // 0 lands at x = -9.5, crate 1 at 10.5, crate 2 at -11.5, crate 3 at 9.5.
            float x = (i % 2 == 0 ? -1f : 1f) * (RoadHalfWidth + 2.5f + (i % 3));
            var crate = new SceneObject("Crate " + i, parent);
            crate.Transform.Position = new Vector3(x, 0.6f, z);
            // Collider and body sit on the crate object itself, with the mesh as its child, so the
            // picture follows when physics moves the crate.
            crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
            var body = crate.AddComponent<Rigidbody>();
            body.Mass = 120f;
            Solid(crate, crateMesh, new Color(0.6f, 0.42f, 0.22f), Vector3.Zero, local: true);
        }
        var pole = Shapes.Box(new Vector3(0.15f, 6f, 0.15f));
        var lampHead = Shapes.Box(new Vector3(0.6f, 0.12f, 0.3f));
        for (float z = 0f; z < RoadLength; z += 60f)
        {
            // Lamps get no collider here, so a car drives through the poles.
            var lamp = new SceneObject("Lamp", parent);
            lamp.Transform.Position = new Vector3(RoadHalfWidth + 1f, 0f, z);
            Solid(lamp, pole, new Color(0.3f, 0.3f, 0.32f), new Vector3(0f, 3f, 0f), local: true);
            var head = Solid(lamp, lampHead, night ? new Color(1f, 0.9f, 0.6f) : new Color(0.5f, 0.5f, 0.5f), new Vector3(-0.4f, 6f, 0f), local: true);
            if (night)
            {
                // Swaps the material on this renderer alone. Editing the one Solid assigned would
                // change the cached entry shared by other meshes of that colour.
                head.SharedMaterial = new Material(ShaderKind.Unlit, new Color(1f, 0.9f, 0.6f));
                var light = new SceneObject("Light", lamp.Transform);
                light.Transform.LocalPosition = new Vector3(-2f, 5.8f, 0f);
                var l = light.AddComponent<Light>();
                l.Kind = LightKind.Point;
                l.Range = 16f;
                l.Intensity = 1.2f;
                l.Color = new Color(1f, 0.85f, 0.6f);
            }
        }
    }

    /// <summary>
    /// One lit material per colour value, kept between builds. Altering an entry changes each mesh
    /// that uses it.
    /// </summary>
    static readonly Dictionary<Color, Material> materials = new();

    /// <summary>
    /// With local set, the position is an offset from the parent; otherwise it is a world position.
    /// Crates and lamps need local because their parents stand away from the origin: a crate's zero
    /// offset would otherwise put its mesh at the world's origin. The renderer is returned so the
    /// caller can replace its material.
    /// </summary>
    static MeshRenderer Solid(SceneObject parent, Mesh mesh, Color color, Vector3 at, bool local = false)
    {
        var o = new SceneObject("Mesh", parent.Transform);
        if (local) o.Transform.LocalPosition = at;
        else o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        if (!materials.TryGetValue(color, out var m)) materials[color] = m = new Material(ShaderKind.Lit, color);
        r.SharedMaterial = m;
        return r;
    }
}
