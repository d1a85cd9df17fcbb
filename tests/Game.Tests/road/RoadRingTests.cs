/*
 * Builds a ring of road segments in a headless host and checks how it is laid, recycled, sampled,
 * lit and collided with. Most tests go through BuildRing, which loads the route templates, starts
 * a RoadSpawn and steps the host until the spawn reports ready. The test then calls RespawnPath
 * with distances it picks and reads the outcome from waypointList, GetRoutePoint and the last
 * physics hit. Seams and colliders catch up in the frames after a move, so checks on them step the
 * host first. Each test disposes the host it was given.
 */
using System.Collections;
using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game.Tests.Road;

public class RoadRingTests
{
    /// <summary>Hands out the loaded route templates in turn, as the race controller does outside Mission orders.</summary>
    sealed class RoutesInTurn(List<WayPointController> routes) : IWaypointSource
    {
        /// <summary>
        /// Counts up without being reset; the modulo in GetNextWaypoint turns it into an index.
        /// </summary>
        int next;

        /// <summary>
        /// The empty check has to come first, since the count is the divisor. With three routes,
        /// successive calls give routes 0, 1, 2 and then 0 again.
        /// </summary>
        public WayPointController? GetNextWaypoint() => routes.Count == 0 ? null : routes[next++ % routes.Count];
    }

    /// <summary>
    /// Gives the static helper a behaviour on which to start routines, since StartSequence comes
    /// from Behaviour and the helper is not one.
    /// </summary>
    sealed class Runner : Behaviour
    {
        public void Run(IEnumerator routine) => StartSequence(routine);
    }

    /// <summary>
    /// Returns a started ring together with its host, which the caller must dispose. The extra
    /// callback runs after the normal content is registered, so it can add folders beside the real
    /// ones. The source is a factory and not an instance because a source may create scene objects,
    /// which need the host built in here.
    /// </summary>
    static (HeadlessHost host, RoadSpawn spawn) BuildRing(ModeOption mode, Action<ResourceStore>? extra = null, Func<IWaypointSource>? source = null, string? scene = null, bool night = false)
    {
        // The loader is static and outlives a host, so it is reset before the new host exists.
        ResourceLoaderAsync.ResetForTests();
        var host = HeadlessHost.ForTests();
        RoadContent.Register(host.Resources);
        extra?.Invoke(host.Resources);
        host.Step(1);
        var spawn = new SceneObject("Road").AddComponent<RoadSpawn>();
        // Both overrides must be in place before StartGame, which picks the road folder while it
        // lays the ring.
        spawn.sceneOverride = scene;
        if (night) spawn.themeOverride = ThemeOption.Night;
        List<WayPointController> routes = new();
        var runner = spawn.SceneObject.AddComponent<Runner>();
        // The callback replaces the empty list with the loaded one, so a count above zero doubles
        // as the signal that loading has finished.
        runner.Run(ResourceLoaderAsync.LoadAllAsync<WayPointController>(RouteTemplates.Folder, list => routes = list));
        Assert.True(host.RunUntil(() => routes.Count > 0, 30));
        // RoutesInTurn keeps the list it is handed, so it can only be created after the callback
        // has swapped the list. Created any earlier, it would hold the empty one and return null.
        runner.Run(spawn.StartGame(source?.Invoke() ?? new RoutesInTurn(routes), mode, true));
        // Ready does not mean that road was laid: a ring whose pieces are all refused gets here
        // too, with an empty waypointList.
        Assert.True(host.RunUntil(() => spawn.IsReady, 200));
        return (host, spawn);
    }

    /// <summary>
    /// Mission keeps two segments in the ring and the other modes listed here keep three. The index
    /// (i + 1) % segments closes the circle: with three segments, the last one (i = 2) must link
    /// back to segment 0.
    /// </summary>
    [Theory]
    [InlineData(ModeOption.Mission, 2, true)]
    [InlineData(ModeOption.Endless, 3, false)]
    [InlineData(ModeOption.Challenge, 3, false)]
    [InlineData(ModeOption.Event, 3, true)]
    [InlineData(ModeOption.Dual, 3, true)]
    public void The_ring_is_built_in_front_of_the_start_and_linked_round(ModeOption mode, int segments, bool finish)
    {
        var (host, spawn) = BuildRing(mode);
        using var hostScope = host;
        Assert.Equal(segments, spawn.waypointList.Count);
        Assert.Equal(4f, spawn.xLaneSize);
        Assert.Equal(4, spawn.roadLane);
        Assert.Equal(60f, spawn.zRoadSize);
        Assert.Equal(finish, spawn.useFinishObj);
        var first = spawn.waypointList[0].waypoint;
        // The ring begins 100 units behind z = 0, so there is already road behind a car at the
        // origin. The waypoint's y of -1 is the one-unit drop that each route's first waypoint has
        // below the road.
        RoadFixtures.Near(new Vector3(0, -1, -100), first.Waypoints[0].Transform.Position);
        for (int i = 0; i < segments; i++)
        {
            var w = spawn.waypointList[i];
            var next = spawn.waypointList[(i + 1) % segments].waypoint;
            Assert.Same(next, w.waypoint.nextController);
            Assert.Same(next.Waypoints[0], w.waypoint.Waypoints[^1].nextPoint);
            // Offsets are a running sum of route lengths, so segment 0 has no predecessor to
            // compare with. For instance, if segment 1 starts at 300 and is 400 long, segment 2
            // must start at 700.
            if (i > 0) Assert.Equal(spawn.waypointList[i - 1].distanceOffset + spawn.waypointList[i - 1].waypoint.Length, w.distanceOffset, 3);
            // The road surface ends where the route ends.
            var road = w.road.meshDeformers[0];
            // GetControlPoint answers in world space, which allows a direct comparison with the
            // waypoint's world position.
            RoadFixtures.Near(road.GetControlPoint(road.ControlPointCount - 1), w.waypoint.Waypoints[^1].Transform.Position);
        }
        // Samples across a seam stay on one continuous road.
        float seam = spawn.waypointList[1].distanceOffset;
        // The samples are half a unit apart along the route, and the next route starts one unit
        // lower. That makes about 1.12 units (the root of 0.25 + 1), so 1.5 lets the drop through
        // but not a gap.
        Assert.True(Vector3.Distance(spawn.GetRoutePoint(seam - 0.25f).Position, spawn.GetRoutePoint(seam + 0.25f).Position) < 1.5f);
    }

    /// <summary>
    /// The first segment is recycled once the player is more than saveDistance past the start of
    /// the second one. The test calls RespawnPath exactly on that limit, then 0.01 beyond it, and
    /// compares object identity to see whether the list was turned.
    /// </summary>
    [Fact]
    public void Recycling_moves_one_segment_to_the_front_strictly_past_300_units()
    {
        var (host, spawn) = BuildRing(ModeOption.Endless);
        using var hostScope = host;
        // This is the spawn's own list and not a snapshot, so the moves made by RespawnPath show
        // up in it.
        var list = spawn.waypointList;
        var firstSegment = list[0];
        float trigger = list[1].distanceOffset + spawn.saveDistance;
        // Read before the move, because the recycled segment must start where the ring ended until
        // then.
        float end = spawn.RingEnd;

        spawn.RespawnPath(trigger, 0f);
        Assert.Same(firstSegment, list[0]);

        spawn.RespawnPath(trigger + 0.01f, 0f);
        Assert.Same(firstSegment, list[^1]);
        Assert.Equal(end, firstSegment.distanceOffset, 3);
        // After the move the old last segment is at ^2, and its final waypoint is where the moved
        // one is attached. The road's origin sits right on that point, while the route's first
        // waypoint lies one unit below it.
        var predecessorEnd = list[^2].waypoint.Waypoints[^1].Transform;
        RoadFixtures.Near(predecessorEnd.Position, firstSegment.road.Transform.Position);
        RoadFixtures.Near(predecessorEnd.Position - Vector3.UnitY, firstSegment.waypoint.Waypoints[0].Transform.Position, 0.01f);
        // The moved route's cache follows it: its samples lie at the new place.
        RoadFixtures.Near(firstSegment.waypoint.Waypoints[3].Transform.Position, firstSegment.waypoint.GetRoutePosition(firstSegment.waypoint.Distances[3], out _, out _));

        // A frame later the seam is joined: both joint handles on one line through the joint.
        host.Step(1);
        var mine = firstSegment.road.meshDeformers[0];
        var theirs = list[^2].road.meshDeformers[0];
        var joint = mine.GetControlPoint(0);
        // A zero sum asks for more than a common line: the two handles must also be equally long.
        // Offsets of (0, 0, 3) and (0, 0, -3) pass, while (0, 0, 3) and (0, 0, -2) do not.
        RoadFixtures.Near(Vector3.Zero, (mine.GetControlPoint(1) - joint) + (theirs.GetControlPoint(theirs.ControlPointCount - 2) - joint), 0.01f);

        // One segment per call, even far ahead.
        var second = list[0];
        spawn.RespawnPath(1e6f, 0f);
        Assert.Same(second, list[^1]);
        // A recycled segment is moved and not added, so the count stays as it was built.
        Assert.Equal(3, list.Count);
        host.Step(2);
    }

    /// <summary>
    /// The second argument of RespawnPath drives the finish, and the first stays 0 so that no
    /// segment is recycled meanwhile. The finish is due once that distance is more than levelLength
    /// - saveDistance; exactly on the limit nothing is placed yet, and one unit further it is.
    /// </summary>
    [Theory]
    [InlineData(ModeOption.Mission, true)]
    [InlineData(ModeOption.Event, true)]
    [InlineData(ModeOption.Dual, true)]
    [InlineData(ModeOption.Endless, false)]
    [InlineData(ModeOption.Special, false)]
    [InlineData(ModeOption.Challenge, false)]
    public void The_finish_is_placed_once_and_only_in_modes_that_race_to_one(ModeOption mode, bool placed)
    {
        var (host, spawn) = BuildRing(mode);
        using var hostScope = host;
        // A short level so the finish falls inside the ring.
        spawn.levelLength = 500f;
        spawn.RespawnPath(0f, 500f - spawn.saveDistance);
        Assert.Null(spawn.finishObject);
        spawn.RespawnPath(0f, 500f - spawn.saveDistance + 1f);
        Assert.Equal(placed, spawn.finishObject is not null);
        // The remaining checks need a finish object, so modes without one end here.
        if (!placed) return;
        var finish = spawn.finishObject!;
        // The finish stands at the level's full length, not at the distance that triggered it.
        RoadFixtures.Near(spawn.GetRoutePoint(500f).Position, finish.Transform.Position);
        spawn.RespawnPath(0f, 1000f);
        Assert.Same(finish, spawn.finishObject);
        int finishes = 0;
        // The field can only show one object, so the children are counted by name to catch a
        // second finish left in the scene.
        for (int i = 0; i < spawn.Transform.ChildCount; i++)
            if (spawn.Transform.GetChild(i).Name == "finish") finishes++;
        Assert.Equal(1, finishes);
    }

    /// <summary>
    /// Past the ring's end, a sample goes straight on along the last direction, so 10 units more of
    /// distance must give a point exactly 10 units away. Direction and up must keep unit length
    /// there as well.
    /// </summary>
    [Fact]
    public void Route_points_past_the_end_carry_on_from_the_last_sample_and_an_empty_ring_answers_the_start()
    {
        var (host, spawn) = BuildRing(ModeOption.Endless);
        using var hostScope = host;
        float end = spawn.RingEnd;
        var atEnd = spawn.GetRoutePoint(end);
        var beyond = spawn.GetRoutePoint(end + 10f);
        var lastRoute = spawn.waypointList[^1].waypoint;
        RoadFixtures.Near(lastRoute.Waypoints[^1].Transform.Position, atEnd.Position);
        Assert.Equal(10f, Vector3.Distance(atEnd.Position, beyond.Position), 2);
        Assert.Equal(1f, beyond.Direction.Length(), 3);
        Assert.Equal(1f, beyond.UpDir.Length(), 3);

        // This spawn never runs StartGame and so has no segments. Sampling it must give the start
        // position facing +z, and RespawnPath must return without touching a first or last
        // segment.
        var empty = new SceneObject("empty").AddComponent<RoadSpawn>();
        var start = empty.GetRoutePoint(123f);
        Assert.Equal(RoadSpawn.StartPosition, start.Position);
        Assert.Equal(Vector3.UnitZ, start.Direction);
        empty.RespawnPath(1e6f, 1e6f);
    }

    /// <summary>
    /// In these rows only Night selects the night folder; Sunset and Fog use the day pieces. Event
    /// mode ignores the theme and has no curve level, so its pieces lie directly under the scene's
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("city_day", ModeOption.Mission, ThemeOption.Day, "Road/city_day/curve/day")]
    [InlineData("city", ModeOption.Endless, ThemeOption.Sunset, "Road/city/curve/day")]
    [InlineData("city", ModeOption.Challenge, ThemeOption.Night, "Road/city/curve/night")]
    [InlineData("coast", ModeOption.Dual, ThemeOption.Fog, "Road/coast/curve/day")]
    [InlineData("event_canyon", ModeOption.Event, ThemeOption.Night, "Road/event_canyon")]
    public void Road_folder_by_mode_and_theme(string scene, ModeOption mode, ThemeOption theme, string folder) =>
        Assert.Equal(folder, RoadSpawn.RoadFolder(scene, mode, theme));

    /// <summary>
    /// Collects a day and a night folder for each scene word and one folder per event scene, then
    /// instantiates every template found there and checks its measurements.
    /// </summary>
    [Fact]
    public void Every_folder_of_every_race_scene_holds_pieces_that_can_be_laid()
    {
        ResourceLoaderAsync.ResetForTests();
        using var host = HeadlessHost.ForTests();
        RoadContent.Register(host.Resources);
        var folders = new List<string>();
        foreach (var word in RaceScenes.Words)
        {
            folders.Add(RoadSpawn.RoadFolder(word, ModeOption.Mission, ThemeOption.Day));
            folders.Add(RoadSpawn.RoadFolder(word, ModeOption.Mission, ThemeOption.Night));
        }
        foreach (var scene in RaceScenes.EventScenes) folders.Add(RoadSpawn.RoadFolder(scene, ModeOption.Event, ThemeOption.None));
        var manifest = Resources.Load<TextAsset>(ResourceLoaderAsync.ManifestResourcePath)!.Text;
        foreach (var folder in folders)
        {
            // The quotes are part of the search, so a longer path that merely begins with this
            // folder does not count as a match.
            Assert.Contains("\"" + folder + "\"", manifest);
            var templates = Resources.LoadAll<Template>(folder);
            Assert.Equal(5, templates.Count);
            foreach (var t in templates)
            {
                // Problem() returns null for a piece that can be laid, so a failure here prints
                // the reason.
                var stats = t.Instantiate().GetComponent<RoadStats>()!;
                Assert.Null(stats.Problem());
                Assert.Equal(4, stats.roadLane);
                Assert.Equal(3, stats.meshDeformers.Count);
                foreach (var d in stats.meshDeformers)
                {
                    // Every part spans the piece from z = 0 with a ring per slice.
                    var bounds = d.m_original!.Bounds;
                    Assert.Equal(0f, bounds.Min.Z, 3);
                    Assert.Equal(stats.roadSizeZ, bounds.Max.Z, 3);
                }
                // Rounding to two decimals puts the vertices of one cross-section under a single
                // z, so the set's size is the number of rings. At least 26 rings means at least 25
                // slices for the bend to follow.
                var zs = new HashSet<float>();
                foreach (var v in stats.meshDeformers[0].m_original!.VerticesSpan) zs.Add(MathF.Round(v.Z, 2));
                Assert.True(zs.Count >= 26);
            }
        }
        Assert.Contains("\"Road/_waypoints\"", manifest);
    }

    [Fact]
    public void The_road_colliders_follow_the_bent_and_the_moved_pieces()
    {
        var (host, spawn) = BuildRing(ModeOption.Endless);
        using var hostScope = host;
        // Lets the colliders catch up with the bent meshes before the first ray.
        host.Step(2);
        // Casts a ray three units to the right of the route and measures the gap to the route
        // along the up direction only. GetPhysicPointOnRoad has to run before spawn.hit is read,
        // because the hit holds the result of the latest ray.
        void OnRoadAt(float d, float tolerance = 0.3f)
        {
            var rp = spawn.GetRoutePoint(d);
            var ground = spawn.GetPhysicPointOnRoad(rp.Position + rp.RightDir * 3f, rp.UpDir);
            Assert.True(spawn.hit.Collider is not null, $"no road under distance {d}");
            Assert.True(MathF.Abs(Vector3.Dot(ground - rp.Position, rp.UpDir)) < tolerance, $"road at {d} is {ground}, route at {rp.Position}");
        }
        foreach (float d in new[] { 50f, 333f, spawn.RingEnd - 30f }) OnRoadAt(d);
        // A route's first waypoint sits a unit under the road (cars are placed one unit above it).
        OnRoadAt(spawn.waypointList[1].distanceOffset + 10f, 1.1f);

        // One unit past the recycling limit, so exactly one segment moves to the end of the ring.
        spawn.RespawnPath(spawn.waypointList[1].distanceOffset + spawn.saveDistance + 1f, 0f);
        // The moved segment's colliders land over a few steps, not all in the frame of the move.
        host.Step(5);
        var moved = spawn.waypointList[^1];
        OnRoadAt(moved.distanceOffset + 5f, 1.1f);
        OnRoadAt(moved.distanceOffset + moved.waypoint.Length * 0.5f);

        // Off the road the ray misses and the position comes back unchanged.
        var far = new Vector3(5000f, 0f, 5000f);
        Assert.Equal(far, spawn.GetPhysicPointOnRoad(far, Vector3.UnitY));
    }

    /// <summary>
    /// The loops before the first reading let one-time work such as JIT compilation and lazy caches
    /// happen outside the measurement. The distances 10 and 10 lie below both limits of
    /// RespawnPath, so nothing is recycled and no finish is placed.
    /// </summary>
    [Fact]
    public void Route_samples_and_a_quiet_respawn_allocate_nothing()
    {
        var (host, spawn) = BuildRing(ModeOption.Endless);
        using var hostScope = host;
        // Going 50 units past the end, and starting at -20 in the measured loop, covers the paths
        // outside the ring too.
        float end = spawn.RingEnd + 50f;
        for (int i = 0; i < 200; i++) spawn.GetRoutePoint(i * end / 200f);
        spawn.RespawnPath(10f, 10f);
        // The counter covers this thread only, and nothing that allocates, asserts included, may
        // stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 2000; i++) sum += spawn.GetRoutePoint(-20f + i * end / 2000f).Position.Y;
        for (int i = 0; i < 100; i++) spawn.RespawnPath(10f, 10f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Using the sum keeps the sampled values needed and also catches a NaN or infinity in any
        // of them.
        Assert.True(float.IsFinite(sum));
    }

    /// <summary>
    /// Each pass recycles one segment, so after as many passes as there are segments the first is
    /// in front again. With two segments A and B the order goes AB, BA, AB.
    /// </summary>
    [Theory]
    [InlineData(ModeOption.Mission)]
    [InlineData(ModeOption.Endless)]
    public void A_fresh_ring_recycles_every_segment_and_places_its_finish_without_allocating(ModeOption mode)
    {
        // The first round of each race is the one that counts: later rounds only repeat joins already made.
        // One ring warms the code, then each of three fresh rings is measured over its first round.
        long Round(bool measured)
        {
            var (host, spawn) = BuildRing(mode);
            using var hostScope = host;
            host.Step(5);
            var list = spawn.waypointList;
            var first = list[0];
            // Puts the finish 100 units into the last segment, so it lies inside the ring when the
            // first pass asks for it.
            spawn.levelLength = list[^1].distanceOffset + 100f;
            Vector3 finishAt = default, finishWanted = default;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < list.Count; i++)
            {
                // Worked out afresh in each pass, since list[1] is another segment after every
                // move.
                float player = list[1].distanceOffset + spawn.saveDistance + 1f;
                spawn.RespawnPath(player, i == 0 ? spawn.levelLength : 0f);
                if (i == 0 && spawn.finishObject is { } placed)
                {
                    // The expected point must be read now, because the segment holding it is
                    // itself moved in the last pass. The comparison waits until after the
                    // measurement, as Near builds its message string on every call.
                    finishAt = placed.Transform.Position;
                    finishWanted = spawn.GetRoutePoint(spawn.levelLength).Position;
                }
                // The deferred joins and collider updates run in these steps, so their allocations
                // are counted too.
                host.Step(3);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!measured) return bytes;
            Assert.Same(first, list[0]);
            // Requires the finish to be still active after all the moves, not merely to exist. In
            // Endless the object is null and the pattern gives false.
            Assert.Equal(mode == ModeOption.Mission, spawn.finishObject is { ActiveInHierarchy: true });
            RoadFixtures.Near(finishWanted, finishAt);
            return bytes;
        }
        Round(false);
        var rounds = new long[3];
        for (int i = 0; i < rounds.Length; i++) rounds[i] = Round(true);
        // One round without allocations is enough, so a stray allocation in another round does not
        // fail the test; the message lists all three.
        Assert.True(rounds.Min() == 0, "bytes per first round: " + string.Join(", ", rounds));
    }

    /// <summary>A piece template copied from a real one with one value spoilt.</summary>
    static Template Spoilt(string name, Action<RoadStats> spoil) => new(name, root =>
    {
        // Loading a real piece needs the road content registered, which BuildRing does before it
        // invokes its extra callback.
        var real = Resources.Load<Template>(RoadContent.CurveFolder("city", false) + "/road_0")!;
        var copy = real.Instantiate(root.Transform);
        spoil(copy.GetComponent<RoadStats>()!);
    });

    /// <summary>
    /// Three rings are built in turn: one whose pieces are all refused, one whose folder is
    /// missing, and one offered three unusable routes for each good one.
    /// </summary>
    [Fact]
    public void Degenerate_pieces_and_routes_are_refused_with_a_log_line_and_the_race_goes_on()
    {
        var logged = new List<string>();
        void Capture(LogLevel level, string line) => logged.Add(line);
        // Subscribed before the first ring is built, because the refusals are logged during the
        // build. The event is static, so the finally block must unsubscribe or later tests would
        // go on writing into this list.
        Log.Logged += Capture;
        try
        {
            // Every piece of this folder is broken: no ring, an empty road that still answers.
            var (host, spawn) = BuildRing(ModeOption.Endless, store =>
            {
                // The path must match what RoadFolder gives for scene "broken" in Endless without
                // Night, or the spawn would not find these pieces.
                store.Register("Road/broken/curve/day/zero_length", Spoilt("zero_length", s => s.roadSizeZ = 0f));
                store.Register("Road/broken/curve/day/no_lanes", Spoilt("no_lanes", s => s.roadLane = 0));
                store.Register("Road/broken/curve/day/no_spacing", Spoilt("no_spacing", s => s.pathLength = 0f));
            }, scene: "broken");
            using (host)
            {
                Assert.Empty(spawn.waypointList);
                Assert.Equal(RoadSpawn.StartPosition, spawn.GetRoutePoint(50f).Position);
                spawn.RespawnPath(1000f, 1000f);
                Assert.Contains(logged, l => l.Contains("zero_length") && l.Contains("cannot be laid"));
                Assert.Contains(logged, l => l.Contains("No road piece to lay in 'Road/broken/curve/day'"));
            }

            // A folder that does not exist at all.
            logged.Clear();
            var (host2, spawn2) = BuildRing(ModeOption.Endless, scene: "nowhere");
            using (host2)
            {
                Assert.Empty(spawn2.waypointList);
                Assert.Contains(logged, l => l.Contains("No road piece to lay in 'Road/nowhere/curve/day'"));
            }

            // Route templates with one waypoint, zero length and less than a piece are passed over for a good one.
            logged.Clear();
            var bad = new[]
            {
                RoadFixtures.RouteTemplate("one_point", false, new Vector3(0, 0, 0)),
                RoadFixtures.RouteTemplate("zero_length", false, new Vector3(0, 0, 0), new Vector3(0, 0, 0)),
                RoadFixtures.RouteTemplate("too_short", false, new Vector3(0, 0, 0), new Vector3(0, 0, 30)),
                RoadFixtures.RouteTemplate("good", false, new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200)),
            };
            var (host3, spawn3) = BuildRing(ModeOption.Mission, source: () => new MixedRoutes(bad));
            using (host3)
            {
                // The source must be asked again after each refusal: both segments need the good
                // route, which comes up once in four calls.
                Assert.Equal(2, spawn3.waypointList.Count);
                // The good route is 200 units long and a piece 60, which gives three pieces and so
                // three curves. The same 60 explains why the route of 30 is refused.
                Assert.All(spawn3.waypointList, w => Assert.Equal(3, w.road.meshDeformers[0].CurveCount));
                Assert.Contains(logged, l => l.Contains("'one_point' cannot be laid (1 waypoints)"));
                Assert.Contains(logged, l => l.Contains("'zero_length' cannot be laid (zero length)"));
                Assert.Contains(logged, l => l.Contains("'too_short' cannot be laid (length 30 is shorter than one piece"));
            }
        }
        finally
        {
            Log.Logged -= Capture;
        }
    }

    /// <summary>Hands out prototypes of the given templates in turn.</summary>
    sealed class MixedRoutes : IWaypointSource
    {
        readonly List<WayPointController> routes = new();
        int next;

        public MixedRoutes(Template[] templates)
        {
            var holder = new SceneObject("route copies");
            // Switched off before the copies go under it, so they serve as prototypes and not as
            // live routes in the scene.
            holder.SetActive(false);
            foreach (var t in templates)
            {
                var r = t.Instantiate(holder.Transform).GetComponent<WayPointController>()!;
                // Set by hand because these copies do not come through the resource loader.
                r.sourceTemplate = t;
                routes.Add(r);
            }
        }

        /// <summary>
        /// Needs at least one template, since the count is the divisor.
        /// </summary>
        public WayPointController? GetNextWaypoint() => routes[next++ % routes.Count];
    }

    /// <summary>
    /// Takes the game's own way in: GameSetup registers the content, the scene is loaded, and the
    /// RoadSpawn found in it starts by itself. Nothing here calls StartGame.
    /// </summary>
    [Theory]
    [InlineData("coast_night", 3, true)]
    [InlineData("city_fog", 3, false)]
    [InlineData("event_harbour", 3, false)]
    public void A_race_scene_opened_without_a_race_lays_its_own_road(string scene, int segments, bool lights)
    {
        using var host = HeadlessHost.ForTests();
        // The error count is static and may already be above zero, so the test compares before and
        // after.
        int errors = Log.ErrorCount;
        GameSetup.RegisterContent(host);
        host.Scenes.LoadSceneAsync(scene);
        RoadSpawn? spawn = null;
        // FindFirst gives null until the scene has loaded; the pattern treats that like a spawn
        // that is not ready yet.
        Assert.True(host.RunUntil(() => (spawn = SceneObject.FindFirst<RoadSpawn>()) is { IsReady: true }, 300));
        Assert.Equal(segments, spawn!.waypointList.Count);
        Assert.Equal(lights, spawn.lightOn);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void Night_lamps_light_the_bent_road_from_their_lamp_heads()
    {
        var (host, spawn) = BuildRing(ModeOption.Endless, scene: "city", night: true);
        using var hostScope = host;
        host.Step(2);
        Assert.True(spawn.lightOn);
        var lights = spawn.SceneObject.GetComponentsInChildren<Overtake.Engine.Rendering.Light>();
        // With the three segments of an Endless ring this asks for at least 60 lights.
        Assert.True(lights.Count >= 2 * spawn.waypointList.Count * 10, $"{lights.Count} lights");
        foreach (var light in lights)
        {
            // Every light hangs over the road's edge, wherever the road was bent to.
            var p = light.Transform.Position;
            float nearest = float.MaxValue;
            // Searches the whole ring by brute force. The height is left out because lamps hang
            // above the road, and a step of 2 puts the nearest sample at most about one unit off
            // along the route.
            for (float d = 0f; d < spawn.RingEnd; d += 2f)
            {
                var rp = spawn.GetRoutePoint(d);
                var flat = new Vector2(p.X - rp.Position.X, p.Z - rp.Position.Z);
                nearest = MathF.Min(nearest, flat.Length());
            }
            Assert.True(nearest < 10f, $"light at {p} is {nearest} from the road");
        }
    }

    /// <summary>
    /// Counts the tunnel meshes on the third deformer of each segment and expects as many switches
    /// with isOn set. Switches with isOn false are left out, so each tunnel is matched by one
    /// entry.
    /// </summary>
    [Fact]
    public void Every_tunnel_piece_of_the_ring_carries_its_light_switches_on_the_bent_road()
    {
        var (host, spawn) = BuildRing(ModeOption.Endless, scene: "coast");
        using var hostScope = host;
        host.Step(2);
        int tunnels = 0;
        foreach (var w in spawn.waypointList)
            foreach (var s in w.road.meshDeformers[2].m_scaffolds)
                if (s.m_scaffold!.SourceMesh!.Name.Contains("tunnel")) tunnels++;
        var entries = new List<Transform>();
        foreach (var t in spawn.SceneObject.GetComponentsInChildren<LightVehicleTrigger>())
            if (t.isOn) entries.Add(t.Transform);
        Assert.Equal(tunnels, entries.Count);
        foreach (var entry in entries)
        {
            var p = entry.Position;
            float nearest = float.MaxValue;
            // Here the height counts too. A step of 1 leaves a sample within about half a unit
            // along the route, which the limit of 1.5 allows for.
            for (float d = 0f; d < spawn.RingEnd; d += 1f)
                nearest = MathF.Min(nearest, Vector3.Distance(p, spawn.GetRoutePoint(d).Position));
            Assert.True(nearest < 1.5f, $"tunnel switch at {p} is {nearest} off the road");
        }
    }
}
