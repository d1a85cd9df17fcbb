using System.Numerics;
using System.Runtime.InteropServices;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// One road segment's route: an ordered chain of waypoints along the middle of the road, with the
/// cumulative distances cached, sampled by distance with a Catmull-Rom curve through the waypoints.
/// </summary>
public sealed class WayPointController : Behaviour
{
    public int roadLayer;
    public float addValue = 1f;
    public bool LoopedPath;
    public int PointsCount;
    public List<Vector3> Points = new();
    public List<float> Distances = new();
    public bool ShowOverTakeGizmoz = true;
    public float Length;
    public int P0n, P1n, P2n, P3n;
    public float I;
    public Vector3 P0, P1, P2, P3;
    public BasicWaypoint? firstWayPoint;
    public Quaternion startDir = Quaternion.Identity;
    public int childCount;
    public List<BasicWaypoint> Waypoints = new();
    public BasicWaypoint? SelectedWaypoint;
    public float deltaDistance = 1f;
    public WayPointController? nextController;

    /// <summary>The template this route was built from, so the road ring can lay copies of it.</summary>
    public Template? sourceTemplate;

    public int SelectedWaypointIndex => -1;

    /// <summary>When the route is created: numbers and chains its waypoints and takes the start direction from the first leg.</summary>
    protected override void Awake()
    {
        if (Waypoints.Count == 0) return;
        firstWayPoint = Waypoints[0];
        SettingWaypoints();
        var next = firstWayPoint.nextPoint;
        var forward = next is null ? firstWayPoint.Transform.Forward : CurveUtils.Normalised(next.Transform.Position - firstWayPoint.Transform.Position);
        startDir = QuaternionUtil.LookRotation(forward, firstWayPoint.Transform.Up);
    }

    /// <summary>Numbers and chains the waypoints and refreshes the cache.</summary>
    public void SettingWaypoints()
    {
        int count = Waypoints.Count;
        childCount = count;
        for (int i = 0; i < count; i++)
        {
            var w = Waypoints[i];
            w.order = i;
            w.nextPoint = i + 1 < count ? Waypoints[i + 1] : LoopedPath ? Waypoints[0] : null;
        }
        if (count > 1) CachePositionsAndDistances();
        PointsCount = count;
    }

    /// <summary>Rebuilds the cached world positions and cumulative distances.</summary>
    public void CachePositionsAndDistances()
    {
        Points.Clear();
        Distances.Clear();
        int count = Waypoints.Count;
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = Waypoints[i].Transform.Position;
            Points.Add(p);
            Distances.Add(sum);
            sum += Vector3.Distance(p, Waypoints[(i + 1) % count].Transform.Position);
        }
        if (LoopedPath && count > 0)
        {
            Distances.Add(sum);
            Points.Add(Points[0]);
        }
        Length = Distances.Count > 0 ? Distances[^1] : 0f;
    }

    /// <summary>The route position at <paramref name="dist"/>, with the road's half width and right vector there.</summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneRight, out Vector3 rightDir)
    {
        int entries = Distances.Count;
        if (PointsCount <= 0 || entries == 0 || Points.Count == 0)
        {
            // A route with fewer than two waypoints has no cache: it stands where its only waypoint (or itself) is.
            var only = Waypoints.Count > 0 && Waypoints[0].IsAlive() ? Waypoints[0] : null;
            overtakeZoneRight = only?.radius ?? 0f;
            rightDir = only?.rightVector ?? Vector3.Zero;
            return only?.Transform.Position ?? (SceneObject is { } ? Transform.Position : Vector3.Zero);
        }
        float d;
        if (LoopedPath) d = Length > 0f ? Math.Clamp(dist - MathF.Floor(dist / Length) * Length, 0f, Length) : 0f;
        else d = MathF.Min(dist, Length);
        if (!float.IsFinite(d)) d = 0f;

        // The first entry strictly greater than d (the distances never decrease, so a binary search finds it).
        var distances = CollectionsMarshal.AsSpan(Distances);
        int lo = 0, hi = entries;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] > d) hi = mid;
            else lo = mid + 1;
        }
        int k = lo;
        int n = PointsCount;
        P1n = (k - 1 + n) % n;
        P2n = k % n;
        float a = distances[P1n % entries];
        float b = distances[k % entries];
        I = a == b ? 0f : Math.Clamp((d - a) / (b - a), 0f, 1f);

        var w1 = Waypoints[P1n];
        var w2 = Waypoints[P2n];
        overtakeZoneRight = w1.radius + (w2.radius - w1.radius) * I;
        rightDir = w1.rightVector + (w2.rightVector - w1.rightVector) * I;

        int last = Points.Count - 1;
        if (LoopedPath)
        {
            P0n = (k - 2 + n) % n;
            P3n = (k + 1) % n;
        }
        else
        {
            P0n = Math.Max(k - 2, 0);
            P3n = Math.Min(k + 1, last);
        }
        var points = CollectionsMarshal.AsSpan(Points);
        P0 = points[Math.Min(P0n, last)];
        P1 = points[Math.Min(P1n, last)];
        P2 = points[Math.Min(P2n, last)];
        P3 = points[Math.Min(P3n, last)];
        return CurveUtils.CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>The route sample at <paramref name="dist"/>; its direction looks half a unit ahead.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var p = GetRoutePosition(dist, out float zone, out var right);
        var q = GetRoutePosition(dist + 0.5f, out _, out _);
        var delta = q - p;
        return new RoutePoint(p, CurveUtils.Normalised(delta), zone, right, CurveUtils.Normalised(Vector3.Cross(delta, right)));
    }

    /// <summary>
    /// Rebuilds the waypoints on a bent road spline: one waypoint per control point, the first lowered by a
    /// unit, the others at the thirds of each curve; then renames them and recomputes their right vectors.
    /// </summary>
    public void ExcuteData(MeshDeformer? road, float _pathLength)
    {
        if (road is null || !road.IsAlive() || road.CurveCount == 0) return;
        if (Waypoints.Count == 0)
        {
            Log.Warning($"[WayPointController] {Name}: no waypoint to rebuild the route from");
            return;
        }
        int n = road.ControlPointCount;
        while (Waypoints.Count > n)
        {
            var lastPoint = Waypoints[^1];
            Waypoints.RemoveAt(Waypoints.Count - 1);
            if (lastPoint.IsAlive()) EngineObject.DestroyImmediate(lastPoint.SceneObject);
        }
        while (Waypoints.Count < n)
        {
            int last = Waypoints.Count - 1;
            var before = Waypoints[last];
            CloneWayPoint(last);
            var added = Waypoints[last + 1];
            added.Transform.Position = before.Transform.Position + before.Transform.Forward * _pathLength;
        }
        Waypoints[0].Transform.Position -= Vector3.UnitY;
        int curves = road.CurveCount;
        for (int c = 0; c < curves; c++)
        {
            Waypoints[3 * c + 1].Transform.Position = road.GetPoint(1f / 3f, c);
            Waypoints[3 * c + 2].Transform.Position = road.GetPoint(2f / 3f, c);
            Waypoints[3 * c + 3].Transform.Position = road.GetPoint(1f, c);
        }
        UpdateByVector();
    }

    /// <summary>Renames the waypoints, recomputes each right vector from the route direction one radius before it, and turns them.</summary>
    public void UpdateByVector()
    {
        if (Waypoints.Count == 0) return;
        Waypoints.RemoveAll(static w => !w.IsAlive());
        SettingWaypoints();
        for (int i = 0; i < Waypoints.Count; i++)
        {
            var w = Waypoints[i];
            w.SceneObject.Name = "Waypoint " + (i + 1).ToString("000");
            w.UpdateRightVector();
            if (i > 0 && i < Distances.Count)
            {
                // A waypoint closer to the start than its radius samples the first leg, never before the start,
                // where an open route has no direction; a zero result keeps the waypoint's old right vector.
                var rp = GetRoutePoint(MathF.Max(0f, Distances[i] - w.radius));
                var right = CurveUtils.Normalised(Vector3.Cross(w.upVector, rp.Direction));
                if (right != Vector3.Zero) w.rightVector = right;
            }
            w.SyncToTransform();
        }
    }

    /// <summary>Inserts a copy of waypoint <paramref name="index"/> right after it, at the same local pose.</summary>
    public void CloneWayPoint(int index)
    {
        if ((uint)index >= (uint)Waypoints.Count) return;
        var original = Waypoints[index];
        var copy = new SceneObject(original.SceneObject.Name, Transform);
        copy.Layer = original.SceneObject.Layer;
        copy.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.SiblingIndex = original.Transform.SiblingIndex + 1;
        var w = copy.AddComponent<BasicWaypoint>();
        w.radius = original.radius;
        w.order = original.order;
        w.rightVector = original.rightVector;
        w.upVector = original.upVector;
        Waypoints.Insert(index + 1, w);
    }

    /// <summary>Moves the waypoints of another route (all but its first) onto the end of this one.</summary>
    public void AppendNewWaypoint(WayPointController _newList)
    {
        if (!_newList.IsAlive() || Waypoints.Count == 0) return;
        var last = Waypoints[^1];
        _newList.Transform.SetPositionAndRotation(last.Transform.Position, last.Transform.Rotation);
        for (int i = 1; i < _newList.Waypoints.Count; i++)
        {
            var w = _newList.Waypoints[i];
            w.Transform.SetParent(Transform, true);
            Waypoints.Add(w);
        }
        _newList.Waypoints.RemoveRange(Math.Min(1, _newList.Waypoints.Count), Math.Max(0, _newList.Waypoints.Count - 1));
        SettingWaypoints();
    }

    /// <summary>Builds a copy of this route (from its template when it has one) at a world pose.</summary>
    public WayPointController? Instantiate(Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (sourceTemplate is not null)
        {
            var root = sourceTemplate.Instantiate(position, rotation, parent);
            return root.GetComponent<WayPointController>();
        }
        var self = this;
        var clone = new Template(Name, root =>
        {
            var route = root.AddComponent<WayPointController>();
            route.LoopedPath = self.LoopedPath;
            route.roadLayer = self.roadLayer;
            foreach (var w in self.Waypoints)
            {
                if (!w.IsAlive()) continue;
                var child = new SceneObject(w.SceneObject.Name, root.Transform);
                child.Transform.SetLocalPositionAndRotation(w.Transform.LocalPosition, w.Transform.LocalRotation);
                var copy = child.AddComponent<BasicWaypoint>();
                copy.radius = w.radius;
                copy.rightVector = w.rightVector;
                copy.upVector = w.upVector;
                route.Waypoints.Add(copy);
            }
        });
        return clone.Instantiate(position, rotation, parent).GetComponent<WayPointController>();
    }
}
