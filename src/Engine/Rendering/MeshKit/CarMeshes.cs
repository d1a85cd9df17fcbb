using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// What <see cref="CarKit.Build"/> makes: the body (sub-meshes <see cref="CarKit.PaintSubMesh"/>,
/// <see cref="CarKit.GlassSubMesh"/>, <see cref="CarKit.TrimSubMesh"/>, <see cref="CarKit.HeadlightSubMesh"/>,
/// <see cref="CarKit.TaillightSubMesh"/>), one wheel (tyre and rim sub-meshes, axle along x, rim on +x),
/// where the wheels and lights go, the plate's place on the tail, and simpler far-away versions of the
/// body and wheel (same sub-mesh slots) for <see cref="MeshRenderer.LodMesh"/>.
/// </summary>
public sealed record CarMeshes(
    Mesh Body,
    Mesh Wheel,
    Vector3[] WheelPositions,
    Vector3[] HeadlightPositions,
    Vector3[] TaillightPositions,
    Vector3 PlatePosition,
    CarDesign Design,
    Mesh? BodyLod = null,
    Mesh? WheelLod = null);
