using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The route shapes of "Road/_waypoints": each runs straight for its first 100 units (where the
/// cars start and the first traffic stands), then curves and climbs, and ends straight and level
/// so that the next route carries on smoothly from its last waypoint.
/// </summary>
internal static class RouteTemplates
{
    public const string Folder = "Road/_waypoints";
    public const float Radius = 9f;
    const float Step = 20f;

    /// <summary>A leg of a route: straight when <see cref="Degrees"/> is 0, else an arc of that many degrees (positive turns right).</summary>
    readonly record struct Leg(float Length, float Degrees = 0f);

    /// <summary>A smooth rise and fall of <see cref="Height"/> over [Start, Start + Length] of route distance.</summary>
    readonly record struct Hill(float Start, float Length, float Height);

    static readonly (string name, Leg[] legs, Hill[] hills)[] Shapes =
    {
        ("route_01", new[] { new Leg(100), new Leg(160, 28), new Leg(80), new Leg(160, -28), new Leg(100) }, new[] { new Hill(140, 260, 7) }),
        ("route_02", new[] { new Leg(110), new Leg(140, -30), new Leg(60), new Leg(200, 45), new Leg(60), new Leg(140, -15), new Leg(80) }, new[] { new Hill(160, 200, -4), new Hill(420, 220, 8) }),
        ("route_03", new[] { new Leg(100), new Leg(120), new Leg(240, 20), new Leg(240, -20), new Leg(100) }, new[] { new Hill(120, 380, 12) }),
        ("route_04", new[] { new Leg(100), new Leg(150, 55), new Leg(60), new Leg(150, -55), new Leg(40), new Leg(100, 10), new Leg(90) }, new[] { new Hill(250, 160, 5), new Hill(470, 180, -3) }),
    };

    public static IEnumerable<string> Names()
    {
        foreach (var s in Shapes) yield return s.name;
    }

    /// <summary>Registers every route template in the folder.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (name, legs, hills) in Shapes)
        {
            var points = Sample(legs, hills);
            Template? template = null;
            template = new Template(name, root => Build(root, points, template));
            store.Register(Folder + "/" + name, template);
        }
    }

    static void Build(SceneObject root, List<(Vector3 position, Vector3 forward)> points, Template? template)
    {
        var route = root.AddComponent<WayPointController>();
        route.sourceTemplate = template;
        route.LoopedPath = false;
        for (int i = 0; i < points.Count; i++)
        {
            var (position, forward) = points[i];
            var child = new SceneObject("Waypoint " + (i + 1).ToString("000"), root.Transform);
            child.Transform.LocalPosition = position;
            var w = child.AddComponent<BasicWaypoint>();
            w.radius = Radius;
            w.upVector = Vector3.UnitY;
            w.rightVector = CurveUtils.Normalised(Vector3.Cross(Vector3.UnitY, forward));
            child.Transform.LocalRotation = QuaternionUtil.LookRotation(forward, Vector3.UnitY);
            var marker = new SceneObject("rightDir", child.Transform);
            marker.Transform.LocalPosition = new Vector3(Radius, 0f, 0f);
            w.rightDir = marker;
            route.Waypoints.Add(w);
        }
    }

    /// <summary>Walks the legs in steps of about 20 units; the height follows the hills by route distance.</summary>
    static List<(Vector3, Vector3)> Sample(Leg[] legs, Hill[] hills)
    {
        var result = new List<(Vector3, Vector3)>();
        var flat = Vector3.Zero;
        float heading = 0f;
        float distance = 0f;
        result.Add((Vector3.Zero, Vector3.UnitZ));
        foreach (var leg in legs)
        {
            int steps = Math.Max(1, (int)MathF.Round(leg.Length / Step));
            float stepLength = leg.Length / steps;
            float turn = leg.Degrees * Maths.Deg2Rad / steps;
            for (int s = 0; s < steps; s++)
            {
                // Half the turn before the step and half after keeps an arc's chord on the arc.
                heading += turn / 2f;
                flat += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * stepLength;
                heading += turn / 2f;
                distance += stepLength;
                var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
                result.Add((flat + new Vector3(0f, Height(hills, distance), 0f), forward));
            }
        }
        return result;
    }

    static float Height(Hill[] hills, float s)
    {
        float y = 0f;
        foreach (var h in hills)
        {
            if (s <= h.Start || s >= h.Start + h.Length) continue;
            float u = (s - h.Start) / h.Length;
            y += h.Height * (1f - MathF.Cos(u * 2f * MathF.PI)) / 2f;
        }
        return y;
    }
}
