namespace Overtake.Game;

/// <summary>The physics and camera layers of the road: the surface that wheels and road rays hit, and the rest of the roadside.</summary>
public static class RoadLayers
{
    public const int Road = 8;
    public const int Roadside = 9;

    public const int RoadMask = 1 << Road;
}
