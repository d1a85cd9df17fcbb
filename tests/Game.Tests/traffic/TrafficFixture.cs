/*
 * Builds a small race world by hand for traffic tests. The constructor creates the data host
 * first, then the road, managers, level, player and spawner, and leaves the lanes unpopulated. A
 * test then either calls Populate, which runs the spawner's own start sequence to its end, or
 * places single cars with Bot. Disposing the fixture disposes Data, which holds the host.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Traffic;

/// <summary>
/// A loaded data manager, a straight road along +z from (0, 0, −100), the traffic managers, a race
/// controller and a player whose route distance the test sets: enough to place and drive traffic.
/// </summary>
sealed class TrafficFixture : IDisposable
{
    public readonly DataHost Data;
    public readonly RoadSpawn Road;
    public readonly AIManager Manager;
    public readonly ItemManager Items;
    public readonly AISpawn Spawn;
    public readonly LevelController Level;
    public readonly SceneObject Player;
    public readonly VehicleStandardInput Input;
    public readonly VehiclePropManager Props;

    public HeadlessHost Host => Data.Host;

    public TrafficFixture(ModeOption mode = ModeOption.Endless, bool oneWay = false, Action<DataManager>? prepare = null)
    {
        Data = new DataHost();
        Data.Host.FrameTime = 0.02f;
        // Runs before the templates are registered from aIDatas, so a test's changes to that table
        // are seen by the registration.
        prepare?.Invoke(Data.Data);
        TrafficContent.Register(Data.Host.Resources, Data.Data.aIDatas);
        var roadObject = new SceneObject("Road");
        Road = roadObject.AddComponent<RoadSpawn>();
        // Four lanes of 4 units make a road 16 wide, from x = -8 to 8; Bot has these numbers
        // written into its lane formula, so change them together.
        Road.xLaneSize = 4f;
        Road.roadLane = 4;
        Road.oneWay = oneWay;
        var route = StraightRoute.Build(roadObject.Transform, RoadSpawn.StartPosition, 200f, 20f, 9f);
        Road.waypointList.Add(new WapointStats(route, null!, 0f));

        Manager = new SceneObject("AIManager").AddComponent<AIManager>();
        Items = new SceneObject("ItemManager").AddComponent<ItemManager>();
        Level = new SceneObject("Race").AddComponent<LevelController>();
        Level.currentMode = mode;

        Player = new SceneObject("Player") { Tag = TrafficContacts.PlayerTag };
        var body = Player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = new SceneObject("Collider", Player.Transform).AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 4.2f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        Input = Player.AddComponent<VehicleStandardInput>();
        Props = Player.AddComponent<VehiclePropManager>();
        Props.LoadPop();
        Level.player = Props;
        // Parks the player 400 units behind the start of the road, away from the traffic, until a
        // test moves it.
        Player.Transform.Position = new Vector3(0f, 0f, -500f);

        Spawn = roadObject.AddComponent<AISpawn>();
        Level.aISpawn = Spawn;
    }

    /// <summary>Runs the population as the race set-up does and waits for it.</summary>
    public void Populate()
    {
        // The flag is captured by the local iterator and set only once the yielded StartGame has
        // finished, so the wait covers the whole population and not just its first step.
        bool done = false;
        Spawn.StartSequence(Run());
        Assert.True(Host.RunUntil(() => done, 60), "the population did not finish");

        System.Collections.IEnumerator Run()
        {
            yield return Spawn.StartGame(Level, Data.Data, Level.currentMode, Road);
            done = true;
        }
    }

    public void Dispose() => Data.Dispose();

    /// <summary>Every bot in the lanes.</summary>
    public List<AIController> Bots()
    {
        // Copies the lanes into a new list, so a caller can loop over it while the manager's own
        // lanes change.
        var all = new List<AIController>();
        foreach (var lane in Manager.aiControllers.Values) all.AddRange(lane);
        return all;
    }

    /// <summary>A bot placed directly at route distance <paramref name="d"/> in <paramref name="lane"/>, not yet registered.</summary>
    public AIController Bot(float d, int lane, bool reverse, BotType type = BotType.A, int index = 5)
    {
        var template = Resources.Load<Template>("Bots/HatchbackRed")!;
        var bot = template.Instantiate(Manager.Transform).GetComponent<AIController>()!;
        bot.botIndex = index;
        // Gives the lane centre, counted from the +x edge: lanes 0, 1, 2 and 3 lie at x = 6, 2, -2
        // and -6.
        float x = 8f - 4f * (2 * lane + 1) / 2f;
        bot.StartGame(Manager, Input, Road, d, x, true);
        // Assigned after StartGame, so the test's lane, direction and type stand whatever that
        // call has set.
        bot.laneIndex = lane;
        bot.isReverse = reverse;
        bot.botType = type;
        // Route distance 0 lies at z = -100, so d = 150 puts the bot at z = 50.
        bot.Transform.Position = new Vector3(x, 0f, d - 100f);
        return bot;
    }
}
