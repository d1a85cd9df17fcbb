using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>
/// A road piece: its deformers (the surface and the parts that follow it, in a fixed order shared
/// by every piece of a folder), its sizes, and the route distances its control points are laid at.
/// </summary>
public sealed partial class RoadStats : Behaviour
{
    /// <summary>The road surface's collider (the first deformer's).</summary>
    public MeshCollider? roadCollider;
    public List<MeshDeformer> meshDeformers = new();
    public int Approximation = 25;
    public int roadLane = 4;
    public bool lightOn;
    public bool shadowLong;
    public float roadSizeX;
    public float roadSizeZ;
    public float pathLength;
    public int pointCount;
    public List<float> pathLengths = new();

    /// <summary>Why this piece cannot be laid, or null when it can.</summary>
    public string? Problem()
    {
        if (!(roadSizeZ > 0f)) return $"length {roadSizeZ}";
        if (!(roadSizeX > 3f)) return $"width {roadSizeX}";
        if (roadLane <= 0) return $"{roadLane} lanes";
        if (!(pathLength > 0f)) return $"point spacing {pathLength}";
        if (meshDeformers.Count == 0) return "no deformer";
        foreach (var d in meshDeformers)
            if (!d.IsAlive()) return "a missing deformer";
        return null;
    }

    /// <summary>Resets every deformer with this piece's slice count as one straight curve.</summary>
    public void InitData()
    {
        int slices = Approximation;
        if (slices < 1)
        {
            Log.Warning($"[RoadStats] {Name}: slice count {slices} is below 1; using 1");
            slices = 1;
        }
        foreach (var d in meshDeformers)
        {
            if (!d.IsAlive()) continue;
            d.m_sliceCount = slices;
            d.ResetDeformer();
        }
        pathLengths.Clear();
        pathLengths.Add(pathLength);
        AddThreePathLengths();
    }

    /// <summary>Appends another piece's meshes after this piece's curves; returns the running length grown by that piece.</summary>
    public float AppendData(Vector3 startPos, float runningLength, RoadStats template)
    {
        int count = Math.Min(meshDeformers.Count, template.meshDeformers.Count);
        if (count != meshDeformers.Count || count != template.meshDeformers.Count)
            Log.Warning($"[RoadStats] {Name} and {template.Name} have {meshDeformers.Count} and {template.meshDeformers.Count} deformers; joining the first {count}");
        for (int i = 0; i < count; i++)
        {
            var mine = meshDeformers[i];
            var theirs = template.meshDeformers[i];
            if (!mine.IsAlive() || !theirs.IsAlive()) continue;
            mine.Append(theirs.SceneObject, mine.CurveCount, startPos, theirs.m_original, ColliderSourceOf(theirs));
        }
        AddThreePathLengths();
        return runningLength + template.roadSizeZ;
    }

    /// <summary>Bends the road onto the route (anchors and first handles, then the second handles), then rebuilds the route on it.</summary>
    public void ExcuteData(WayPointController wayPointController)
    {
        if (meshDeformers.Count == 0 || !meshDeformers[0].IsAlive()) return;
        int points = meshDeformers[0].ControlPointCount;
        foreach (var d in meshDeformers) d.SetupPoint();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < points; i++)
            {
                bool secondHandle = i % 3 == 2;
                if (secondHandle != (pass == 1) || i - 1 >= pathLengths.Count) continue;
                var target = wayPointController.GetRoutePoint(pathLengths[i - 1]).Position;
                foreach (var d in meshDeformers)
                    if (d.IsAlive() && i < d.ControlPointCount) d.ReAsignPoint(i, target);
            }
        }
        foreach (var d in meshDeformers) d.FlushDeform();
        wayPointController.ExcuteData(meshDeformers[0], pathLength);
    }

    /// <summary>Joins each deformer to the same-numbered one of the piece before, without a seam.</summary>
    public void SyncWithPrevious(RoadStats? _previos)
    {
        if (_previos is null || !_previos.IsAlive()) return;
        for (int i = 0; i < meshDeformers.Count; i++)
        {
            var d = meshDeformers[i];
            if (d.IsAlive()) d._CustomDeform(_previos.GetMeshDeform(i));
        }
    }

    /// <summary>Matches the seams this piece will have after <paramref name="previous"/> before it is laid there, so that join allocates nothing.</summary>
    internal void PrepareJoinAfter(RoadStats previous)
    {
        for (int i = 0; i < meshDeformers.Count; i++)
        {
            var mine = meshDeformers[i].IsAlive() ? meshDeformers[i].FirstScaffold() : null;
            var theirs = previous.GetMeshDeform(i) is { } d && d.IsAlive() ? d.LastScaffold() : null;
            if (mine is not null && theirs is not null) theirs.PrepareSeamWith(mine);
        }
    }

    public MeshDeformer? GetMeshDeform(int index) => (uint)index < (uint)meshDeformers.Count ? meshDeformers[index] : null;

    /// <summary>Measures the piece from its deformers' meshes (what an editor would fill in).</summary>
    public void ForceData()
    {
        meshDeformers.Clear();
        SceneObject.GetComponentsInChildren(meshDeformers, true);
        if (meshDeformers.Count == 0) return;
        roadCollider ??= meshDeformers[0].GetComponent<MeshCollider>();
        var mesh = roadCollider?.Mesh ?? meshDeformers[0].m_original;
        if (mesh is null) return;
        mesh.RecalculateBounds();
        roadSizeX = mesh.Bounds.Size.X;
        roadSizeZ = mesh.Bounds.Size.Z;
        pointCount = 4;
        pathLength = roadSizeZ / (pointCount - 1);
    }

    void AddThreePathLengths()
    {
        for (int k = 0; k < 3; k++) pathLengths.Add(pathLengths[^1] + pathLength);
    }
}
