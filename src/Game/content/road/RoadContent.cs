using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// Registers the road content: road-piece templates per race-scene word ("Road/&lt;word&gt;/curve/day"
/// and ".../night") and per Event scene ("Road/&lt;event scene&gt;"), the route templates of
/// "Road/_waypoints" and the finish gantry, and lists their folders for "RoadResourceManifest".
/// </summary>
public static class RoadContent
{
    public const string FinishPath = "Road/finish";

    /// <summary>The three deformers every piece has, in this order: the surface, the barriers, the roadside.</summary>
    public static readonly string[] DeformerNames = { "Road", "Barrier", "Scenery" };

    /// <summary>The folder of a word's pieces for a night or a day theme.</summary>
    public static string CurveFolder(string word, bool night) => "Road/" + word + "/curve/" + (night ? "night" : "day");

    public static void Register(ResourceStore store)
    {
        var lit = new Material(ShaderKind.Lit, Color.White, "road lit");
        var glow = new Material(ShaderKind.Unlit, new Color(1f, 0.86f, 0.6f), "road glow");
        var cache = new Dictionary<RoadPieceKind, PieceMeshes>();
        PieceMeshes MeshesOf(RoadPieceKind kind)
        {
            if (!cache.TryGetValue(kind, out var m))
            {
                m = new PieceMeshes(RoadPieceMeshes.Road(kind), RoadPieceMeshes.Barrier(kind), RoadPieceMeshes.Scenery(kind));
                cache[kind] = m;
            }
            return m;
        }
        var roadCollider = new Lazy<Mesh>(RoadPieceMeshes.RoadCollider);

        void AddFolder(string folder, string word, bool night)
        {
            foreach (var kind in KindsOf(word, night))
            {
                var k = kind;
                store.RegisterTemplate(folder + "/" + k.TemplateName, root =>
                    BuildPiece(root, k, MeshesOf(k), roadCollider.Value, lit, glow));
            }
            RoadResourceManifest.AddFolder(folder);
        }

        foreach (var word in RaceScenes.Words)
        {
            AddFolder(CurveFolder(word, false), word, false);
            AddFolder(CurveFolder(word, true), word, true);
        }
        foreach (var scene in RaceScenes.EventScenes) AddFolder("Road/" + scene, scene, false);

        RouteTemplates.Register(store);
        RoadResourceManifest.AddFolder(RouteTemplates.Folder);
        store.RegisterTemplate(FinishPath, root =>
        {
            FinishGantry.Build(root, lit);
            TrackTriggers.AttachFinish(root);
        });
        RoadResourceManifest.Register(store);
    }

    /// <summary>Four plain pieces and a tunnel for every folder, so about one piece in five is a tunnel.</summary>
    static IEnumerable<RoadPieceKind> KindsOf(string word, bool night)
    {
        for (int v = 0; v < 4; v++) yield return new RoadPieceKind(word, night, v, false);
        yield return new RoadPieceKind(word, night, 0, true);
    }

    sealed record PieceMeshes(Mesh Road, Mesh Barrier, Mesh Scenery);

    static void BuildPiece(SceneObject root, RoadPieceKind kind, PieceMeshes meshes, Mesh roadCollider, Material lit, Material glow)
    {
        var stats = root.AddComponent<RoadStats>();
        stats.Approximation = RoadPieceMeshes.Rings - 1;
        stats.roadLane = RoadPieceMeshes.Lanes;
        stats.lightOn = kind.Night;
        stats.shadowLong = !kind.Night;
        stats.roadSizeX = RoadPieceMeshes.Width;
        stats.roadSizeZ = RoadPieceMeshes.Length;
        stats.pointCount = 4;
        stats.pathLength = RoadPieceMeshes.Length / (stats.pointCount - 1);
        var lists = new[] { (meshes.Road, (Mesh?)roadCollider, false), (meshes.Barrier, null, false), (meshes.Scenery, null, true) };
        for (int i = 0; i < lists.Length; i++)
        {
            var (mesh, collider, glows) = lists[i];
            var part = new SceneObject(DeformerNames[i], root.Transform);
            part.Layer = i == 0 ? RoadLayers.Road : RoadLayers.Roadside;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterials = glows ? new[] { lit, glow } : new[] { lit };
            var deformer = part.AddComponent<MeshDeformer>();
            deformer.m_original = mesh;
            deformer.m_colliderOriginal = collider;
            deformer.m_sliceCount = stats.Approximation;
            var meshCollider = RoadPieceColliders.Attach(part, collider);
            if (i == 0) stats.roadCollider = meshCollider;
            if (glows)
            {
                part.AddComponent<RoadFittings>();
                // The tunnel's light switches ride on the roadside part, so appended tunnel pieces get theirs too.
                if (kind.Tunnel)
                {
                    var extras = part.AddComponent<RoadPartExtras>();
                    extras.build = so => TrackTriggers.AttachTunnel(so, RoadPieceMeshes.Length);
                    extras.ApplyTo(part);
                }
            }
            stats.meshDeformers.Add(deformer);
        }
    }
}
