using System.Numerics;
using Overtake.Engine;

namespace KRO;

// Route tracking: which waypoint the car heads for and how far along the route it has come.
public partial class VehicleStandardInput
{
    /// <summary>Advances the route by at most one waypoint and samples the road at the car and ahead of it.</summary>
    public void UpdateDistanceTravel()
    {
        if (!useCurve)
        {
            distanceTravel = Transform.Position.Z;
            realDistanceTravel = saveDistance + distanceTravel;
            targetDir = Vector3.UnitZ;
            return;
        }
        if (targetPoint is null || wayPointController is null) return;

        var position = Transform.Position;
        dist = Vector3.Distance(position, targetPoint.Transform.Position);
        if (dist <= targetPoint.radius) PassWaypoint();

        distance = Vector3.Distance(position, targetPoint.Transform.Position);
        int index = wayPointController.Waypoints.IndexOf(targetPoint);
        var distances = wayPointController.Distances;
        float along = index >= 0 && index < distances.Count ? distances[index] : 0f;
        distanceTravel = MathF.Max(0f, along - distance);
        realDistanceTravel = saveDistance + distanceTravel;
        currentPos = wayPointController.GetRoutePoint(distanceTravel);
        targetFocus = wayPointController.GetRoutePoint(distanceTravel + FocusAhead);
        targetDir = VectorUtil.SafeNormalize(targetFocus.Position - currentPos.Position);
        if (targetDir.LengthSquared() < 1e-10f && savedPoint is not null) targetDir = savedPoint.Transform.Forward;
    }

    // A route without a next waypoint or a next segment stops advancing: the car keeps heading for the last one.
    void PassWaypoint()
    {
        var next = targetPoint!.nextPoint;
        if (next is null) return;
        if (next.order == 0)
        {
            var nextController = wayPointController!.nextController;
            if (nextController is null) return;
            saveDistance += wayPointController.Length;
            wayPointController = nextController;
            savedPoint = next;
            targetPoint = next.nextPoint ?? next;
            return;
        }
        savedPoint = targetPoint;
        targetPoint = next;
    }
}
