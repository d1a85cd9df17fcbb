using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>
/// The race road: a short ring of segments (a route and the road pieces bent onto it) laid in front
/// of the start at (0, 0, −100) facing +z. While the race runs, the segment the cars have left
/// behind moves to the front, so the road never ends; <see cref="GetRoutePoint"/> answers where the
/// road is at any race distance. Also places the finish in the modes that have one.
/// </summary>
public sealed partial class RoadSpawn : Behaviour
{
    public static readonly Vector3 StartPosition = new(0f, 0f, -100f);

    public List<Template> roadPrefab = new();
    public Template? finishPrefab;

    /// <summary>The road population spawner, taken from the same object when unset.</summary>
    public AISpawn? aISpawn;
    public float zRoadSize;
    public float xLaneSize;
    public int roadLane;
    public bool oneWay = true;
    public IWaypointSource? levelControl;
    public bool lightOn;
    public bool shadowLong;
    public float levelLength;
    public ModeOption currentRaceMode = ModeOption.Mission;
    public List<WapointStats> waypointList = new();
    public RoadStats? _roadStas;
    public bool useFinishObj;
    public readonly float saveDistance = 300f;
    public int maxPathSpawn = 3;
    public bool correctFinish;
    public int roadLayer = RoadLayers.RoadMask;
    public RaycastHit hit;

    /// <summary>The finish object once placed.</summary>
    public SceneObject? finishObject;
    SceneObject? parkedFinish;

    /// <summary>Built copies of the loaded pieces (inactive), read for their sizes and appended from.</summary>
    readonly List<RoadStats> pieces = new();
    readonly List<int> usablePieces = new();
    SceneObject? pieceCopies;
    (RoadStats road, RoadStats previous)? pendingJoin;
    static readonly Comparison<WapointStats> ByOffset = static (a, b) => a.distanceOffset.CompareTo(b.distanceOffset);

    /// <summary>The modes that race to a finish.</summary>
    public bool ProgressMode => currentRaceMode is ModeOption.Mission or ModeOption.Event or ModeOption.Dual;

    /// <summary>True once the ring is built (or building gave up).</summary>
    public bool IsReady { get; private set; }

    /// <summary>True once a race (or a stand-in) has asked for the ring.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The race distance where the ring ends.</summary>
    public float RingEnd => waypointList.Count == 0 ? 0f : waypointList[^1].distanceOffset + waypointList[^1].waypoint.Length;

    /// <summary>The folder of road pieces for a race scene: Event scenes hold theirs directly, others by day or night.</summary>
    public static string RoadFolder(string raceScene, ModeOption mode, ThemeOption theme)
    {
        string folder = "Road/" + raceScene;
        if (mode == ModeOption.Event) return folder;
        return folder + "/curve" + (theme == ThemeOption.Night ? "/night" : "/day");
    }

    /// <summary>Loads the pieces of the race scene's folder and builds the ring; the race set-up waits for it.</summary>
    public IEnumerator StartGame(IWaypointSource levelControl, ModeOption _raceMode, bool _isOneWay)
    {
        IsReady = false;
        IsStarted = true;
        ClearRing();
        roadPrefab = new List<Template>();
        waypointList = new List<WapointStats>();
        ReadRaceContext(out string raceScene, out ThemeOption theme);
        string folder = RoadFolder(raceScene, _raceMode, theme);
        yield return ResourceLoaderAsync.LoadAllAsync<Template>(folder, list => roadPrefab = list);
        yield return Wait.FixedStep;

        currentRaceMode = _raceMode;
        this.levelControl = levelControl;
        useFinishObj = false;
        oneWay = _isOneWay;
        aISpawn ??= GetComponent<AISpawn>();
        if (_raceMode == ModeOption.Mission) maxPathSpawn = 2;
        if (!PreparePieces(folder))
        {
            IsReady = true;
            yield break;
        }
        yield return BuildRing();
        Log.Info($"[RoadSpawn] Ring ready: {waypointList.Count} segments from '{folder}', {RingEnd:0} units");

        if (ProgressMode)
        {
            useFinishObj = true;
            levelLength = LevelLengthOf();
            ParkFinish();
        }
        IsReady = true;
    }

    /// <summary>Takes down a ring laid by an earlier start, so a second start lays one road, not two.</summary>
    void ClearRing()
    {
        foreach (var w in waypointList)
        {
            if (w.waypoint.IsAlive()) EngineObject.DestroyImmediate(w.waypoint.SceneObject);
            if (w.road.IsAlive()) EngineObject.DestroyImmediate(w.road.SceneObject);
        }
        if (finishObject.IsAlive()) EngineObject.DestroyImmediate(finishObject);
        if (parkedFinish.IsAlive()) EngineObject.DestroyImmediate(parkedFinish);
        finishObject = null;
        parkedFinish = null;
        pendingJoin = null;
        correctFinish = false;
        _roadStas = null;
    }

    /// <summary>Builds a copy of each loaded piece and takes the road's sizes from the first one that can be laid.</summary>
    bool PreparePieces(string folder)
    {
        pieces.Clear();
        usablePieces.Clear();
        if (pieceCopies.IsAlive()) EngineObject.DestroyImmediate(pieceCopies);
        pieceCopies = new SceneObject("[Road piece copies]", Transform);
        pieceCopies.SetActive(false);
        for (int i = 0; i < roadPrefab.Count; i++)
        {
            var stats = roadPrefab[i].Instantiate<RoadStats>(pieceCopies.Transform);
            pieces.Add(stats!);
            if (stats is null)
            {
                Log.Warning($"[RoadSpawn] '{roadPrefab[i].Name}' in {folder} is not a road piece; left out");
                continue;
            }
            if (stats.Problem() is { } problem)
            {
                Log.Warning($"[RoadSpawn] Road piece '{roadPrefab[i].Name}' in {folder} cannot be laid ({problem}); left out");
                continue;
            }
            if (usablePieces.Count > 0 && stats.meshDeformers.Count != pieces[usablePieces[0]].meshDeformers.Count)
            {
                Log.Warning($"[RoadSpawn] Road piece '{roadPrefab[i].Name}' in {folder} has a different set of parts; left out");
                continue;
            }
            usablePieces.Add(i);
        }
        if (usablePieces.Count == 0)
        {
            Log.Warning($"[RoadSpawn] No road piece to lay in '{folder}'; the race has no road");
            return false;
        }
        var first = pieces[usablePieces[0]];
        zRoadSize = first.roadSizeZ;
        roadLane = first.roadLane;
        xLaneSize = (first.roadSizeX - 3f) / first.roadLane;
        lightOn = first.lightOn;
        shadowLong = first.shadowLong;
        return true;
    }

    IEnumerator BuildRing()
    {
        var startPos = StartPosition;
        var startRot = Quaternion.Identity;
        float distance = 0f;
        for (int s = 0; s < maxPathSpawn; s++)
        {
            var route = NextRoute(startPos, startRot);
            if (route is null) break;
            int count = (int)MathF.Floor(route.Length / zRoadSize);
            int first = PickPiece();
            var root = roadPrefab[first].Instantiate(startPos, startRot, Transform);
            var road = root.GetComponent<RoadStats>() ?? root.GetComponentInChildren<RoadStats>(true)!;
            _roadStas = road;
            road.InitData();
            float running = road.roadSizeZ;
            for (int i = 1; i < count; i++)
            {
                running = road.AppendData(startPos, running, pieces[PickPiece()]);
                // A few pieces a frame keeps the loading screen moving while a long segment is laid.
                if (i % 3 == 0) yield return null;
            }
            yield return null;
            road.ExcuteData(route);
            if (waypointList.Count > 0)
            {
                var previous = waypointList[^1];
                previous.waypoint.nextController = route;
                previous.waypoint.Waypoints[^1].nextPoint = route.Waypoints[0];
                road.SyncWithPrevious(previous.road);
            }
            yield return Wait.EndOfFrame;
            waypointList.Add(new WapointStats(route, road, distance));
            distance += route.Length;
            var end = route.Waypoints[^1].Transform;
            startPos = end.Position;
            startRot = end.Rotation;
        }
        if (waypointList.Count > 0)
        {
            var last = waypointList[^1].waypoint;
            var firstRoute = waypointList[0].waypoint;
            last.nextController = firstRoute;
            last.Waypoints[^1].nextPoint = firstRoute.Waypoints[0];
            // The ring keeps its order, so the only join not made yet is the first segment's after the last.
            waypointList[0].road.PrepareJoinAfter(waypointList[^1].road);
        }
    }

    /// <summary>The next route template laid at the pose; templates too short for a piece are refused (a few tries).</summary>
    WayPointController? NextRoute(Vector3 position, Quaternion rotation)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var template = levelControl?.GetNextWaypoint();
            if (template is null)
            {
                Log.Warning("[RoadSpawn] No route template for the next segment");
                return null;
            }
            var route = template.Instantiate(position, rotation, Transform);
            if (route is null) continue;
            string? problem = route.Waypoints.Count < 2 ? $"{route.Waypoints.Count} waypoints"
                : !(route.Length > 0f) ? "zero length"
                : route.Length < zRoadSize ? $"length {route.Length:0.#} is shorter than one piece ({zRoadSize:0.#})"
                : null;
            if (problem is null) return route;
            Log.Warning($"[RoadSpawn] Route template '{template.Name}' cannot be laid ({problem}); taking another");
            EngineObject.DestroyImmediate(route.SceneObject);
        }
        Log.Warning("[RoadSpawn] No usable route template; the ring stops here");
        return null;
    }

    int PickPiece()
    {
        var rng = GameHost.Current?.Random;
        int pick = rng is null ? 0 : rng.Range(0, usablePieces.Count);
        return usablePieces[pick];
    }

    /// <summary>
    /// Called after every frame of a running race: moves the segment left behind to the front once the player
    /// is 300 units into the second segment (at most one per call), and places the finish once when it comes near.
    /// </summary>
    public void RespawnPath(float _playerPos, float _forFinish)
    {
        int count = waypointList.Count;
        if (count >= 2 && _playerPos > waypointList[1].distanceOffset + saveDistance)
        {
            var recycled = waypointList[0];
            var last = waypointList[count - 1];
            recycled.distanceOffset = last.distanceOffset + last.waypoint.Length;
            waypointList.Sort(ByOffset);
            var predecessor = waypointList[count - 2];
            JoinPending();
            recycled.SetNewPos(predecessor.waypoint.Waypoints[^1].Transform);
            // The seam far ahead is joined next frame, so the move and the re-bent colliders land in
            // different physics steps instead of one long one.
            pendingJoin = (recycled.road, predecessor.road);
        }
        // The finish waits until the ring reaches it, so it always stands on the road.
        if (useFinishObj && !correctFinish && _forFinish > levelLength - saveDistance && levelLength <= RingEnd)
        {
            var rp = GetRoutePoint(levelLength);
            var rotation = QuaternionUtil.LookRotation(rp.Direction, rp.UpDir);
            if (parkedFinish.IsAlive())
            {
                parkedFinish!.Transform.SetPositionAndRotation(rp.Position, rotation);
                parkedFinish.SetActive(true);
                finishObject = parkedFinish;
                parkedFinish = null;
            }
            else if ((finishPrefab ?? Resources.Load<Template>(RoadContent.FinishPath)) is { } template)
            {
                finishObject = template.Instantiate(rp.Position, rotation, Transform);
            }
            correctFinish = true;
        }
    }

    /// <summary>
    /// Builds the finish while the race is set up, switched off at the start, so placing it near the end of the
    /// race builds nothing in a race frame.
    /// </summary>
    void ParkFinish()
    {
        var template = finishPrefab ?? Resources.Load<Template>(RoadContent.FinishPath);
        if (template is null) return;
        parkedFinish = template.Instantiate(StartPosition, Quaternion.Identity, Transform);
        parkedFinish.SetActive(false);
    }

    /// <summary>Each frame before the late updates: joins the seam of a segment recycled last frame.</summary>
    protected override void Update() => JoinPending();

    void JoinPending()
    {
        if (pendingJoin is not var (road, previous)) return;
        pendingJoin = null;
        if (road.IsAlive()) road.SyncWithPrevious(previous);
    }

    /// <summary>
    /// The route sample at a race distance over the whole ring. Beyond the ring's end the road carries on
    /// straight from its last sample; an empty ring answers with the start pose.
    /// </summary>
    public RoutePoint GetRoutePoint(float distance)
    {
        int count = waypointList.Count;
        if (count == 0) return new RoutePoint(StartPosition, Vector3.UnitZ, 0f, Vector3.UnitX, Vector3.UnitY);
        if (!float.IsFinite(distance)) distance = 0f;
        var last = waypointList[count - 1];
        float end = last.distanceOffset + last.waypoint.Length;
        if (distance <= end)
        {
            for (int i = count - 1; i >= 1; i--)
            {
                var w = waypointList[i];
                if (w.distanceOffset <= distance) return w.waypoint.GetRoutePoint(distance - w.distanceOffset);
            }
            var head = waypointList[0];
            return head.waypoint.GetRoutePoint(distance - head.distanceOffset);
        }
        var route = last.waypoint;
        var tail = route.GetRoutePoint(MathF.Max(0f, route.Length - 0.5f));
        var result = route.GetRoutePoint(route.Length);
        var direction = tail.Direction;
        if (direction == Vector3.Zero && route.Waypoints.Count > 0) direction = route.Waypoints[^1].Transform.Forward;
        result.Position += direction * (distance - end);
        result.Direction = direction;
        result.UpDir = tail.UpDir;
        return result;
    }

    /// <summary>The road surface under a position: a ray from 10 units above it, 20 long, against the road layer; the position itself when it misses.</summary>
    public Vector3 GetPhysicPointOnRoad(Vector3 _pos, Vector3 updir)
    {
        if (Physics.Raycast(_pos + 10f * updir, -updir, out hit, 20f, roadLayer)) return hit.Point;
        return _pos;
    }
}
