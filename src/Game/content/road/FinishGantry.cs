/*
 * Builds the finish as one lit mesh centred on z = 0, with posts, banner and ground line all
 * collected in a single RoadMeshBuilder and rendered from the root it is given.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>The finish object: a gantry over the road with a chequered banner and a chequered line.</summary>
internal static class FinishGantry
{
    public static void Build(SceneObject root, Material lit)
    {
        // Clamping stays off because the parts straddle z = 0: with it on, Build would flatten
        // every negative z onto 0.
        var b = new RoadMeshBuilder(1f, 2, clampToLength: false);
        float half = RoadPieceMeshes.Width / 2f + 1.5f;
        var post = new Color(0.85f, 0.85f, 0.88f);
        b.Box(new Vector3(-half - 0.5f, 0f, -0.4f), new Vector3(-half + 0.3f, 8f, 0.4f), post);
        b.Box(new Vector3(half - 0.3f, 0f, -0.4f), new Vector3(half + 0.5f, 8f, 0.4f), post);
        const int squares = 16;
        // Half is 19 / 2 + 1.5 = 11, so each square is 22 / 16 = 1.375 wide.
        float width = 2f * half / squares;
        for (int i = 0; i < squares; i++)
        {
            float x = -half + i * width;
            for (int row = 0; row < 2; row++)
            {
                var c = (i + row) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f);
                b.Face(new Vector3(x, 6.5f + row * 0.75f, -0.3f), new Vector3(x + width, 6.5f + row * 0.75f, -0.3f),
                    new Vector3(x + width, 7.25f + row * 0.75f, -0.3f), new Vector3(x, 7.25f + row * 0.75f, -0.3f), c, -Vector3.UnitZ);
                // The corner order matches the other side's; Quad flips the winding to suit the
                // outward direction.
                b.Face(new Vector3(x, 6.5f + row * 0.75f, 0.3f), new Vector3(x + width, 6.5f + row * 0.75f, 0.3f),
                    new Vector3(x + width, 7.25f + row * 0.75f, 0.3f), new Vector3(x, 7.25f + row * 0.75f, 0.3f), c, Vector3.UnitZ);
                // Rows cover -0.75 to 0 and 0 to 0.75; height 0.03 clears the lane paint at 0.02.
                float z = -0.75f + row * 0.75f;
                b.Face(new Vector3(x, 0.03f, z), new Vector3(x + width, 0.03f, z), new Vector3(x + width, 0.03f, z + 0.75f), new Vector3(x, 0.03f, z + 0.75f), c, Vector3.UnitY);
            }
        }
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMesh = b.Build("finish gantry");
        renderer.SharedMaterial = lit;
    }
}
