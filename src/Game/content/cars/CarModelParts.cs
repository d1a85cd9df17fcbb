using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>What <see cref="CarModelBuilder"/> made, for the template that adds the driving parts.</summary>
public sealed class CarModelParts
{
    public required CarBodyStyle Style;
    /// <summary>Everything that leans and flickers: body, lamps, plate, kit.</summary>
    public required SceneObject Model;
    public required MeshRenderer Body;
    /// <summary>Wheel centres in the car's space: front left, front right, rear left, rear right.</summary>
    public readonly Vector3[] WheelCentres = new Vector3[4];
    public readonly Transform[] WheelVisuals = new Transform[4];
    public readonly Transform[] Calipers = new Transform[4];
    public required SceneObject HeadLights, BrakeLights, TurnLeft, TurnRight;
    public required Transform PlateMount, BodyKitMount, OutsideLookAt;
    /// <summary>Exhaust tips in the car's space.</summary>
    public readonly List<Vector3> Exhausts = new(2);
    public float WheelRadius;
    public float WheelWidth;

    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];
}
