using System.Numerics;
using System.Runtime.CompilerServices;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// What stands on a deformer's road as objects rather than mesh: one point light per street or tunnel
/// lamp of every segment's mesh, and the objects a piece carries (tunnel light switches), moved onto
/// the bent road after each bend batch.
/// </summary>
public sealed class RoadFittings : Behaviour
{
    static readonly ConditionalWeakTable<Mesh, Vector3[]> lampsOfMesh = new();

    public Color color = new(1f, 0.84f, 0.58f);
    public float intensity = 3f;
    public float range = 22f;

    readonly List<Light> lights = new();
    readonly List<(Scaffold scaffold, Vector3 point)> sources = new();
    readonly List<(Scaffold scaffold, FollowBend follower)> followers = new();
    MeshDeformer? deformer;
    int placedVersion = -1;
    int placedSegments = -1;

    /// <summary>Remembers where the lamps of a piece mesh are (piece space), for the lights that follow it.</summary>
    public static void SetLamps(Mesh mesh, Vector3[] points) => lampsOfMesh.AddOrUpdate(mesh, points);

    public static Vector3[] LampsOf(Mesh? mesh) => mesh is not null && lampsOfMesh.TryGetValue(mesh, out var p) ? p : Array.Empty<Vector3>();

    /// <summary>When created: finds the deformer it lights.</summary>
    protected override void Awake() => deformer = GetComponent<MeshDeformer>();

    /// <summary>After the frame's updates (and the deformer's batch): moves the lights when the road was bent again.</summary>
    protected override void LateUpdate()
    {
        if (deformer is null) return;
        deformer.FlushDeform();
        if (deformer.DeformVersion == placedVersion && deformer.m_scaffolds.Count == placedSegments) return;
        placedVersion = deformer.DeformVersion;
        if (deformer.m_scaffolds.Count != placedSegments)
        {
            placedSegments = deformer.m_scaffolds.Count;
            Collect();
        }
        for (int i = 0; i < sources.Count; i++)
        {
            var (scaffold, point) = sources[i];
            lights[i].Transform.LocalPosition = scaffold.DeformPoint(point);
        }
        foreach (var (scaffold, follower) in followers)
        {
            if (!follower.IsAlive()) continue;
            scaffold.DeformPose(follower.anchor, out var position, out var rotation);
            follower.Transform.SetLocalPositionAndRotation(position, rotation);
        }
    }

    void Collect()
    {
        sources.Clear();
        followers.Clear();
        foreach (var w in deformer!.m_scaffolds)
        {
            if (w.m_scaffold is not { } s) continue;
            foreach (var p in LampsOf(s.SourceMesh)) sources.Add((s, p));
            var t = s.Transform;
            for (int c = 0; c < t.ChildCount; c++)
                if (t.GetChild(c).SceneObject.GetComponent<FollowBend>() is { } f) followers.Add((s, f));
        }
        while (lights.Count < sources.Count)
        {
            var so = new SceneObject("Lamp light", Transform);
            var light = so.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = color;
            light.Intensity = intensity;
            light.Range = range;
            lights.Add(light);
        }
        for (int i = 0; i < lights.Count; i++) lights[i].SceneObject.SetActive(i < sources.Count);
    }
}
