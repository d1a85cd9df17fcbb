using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>Physics layers of the race cars: the bodies, and the detachable parts that hang on them.</summary>
public static class CarLayers
{
    public const int Car = 10;
    public const int CarPart = 11;

    /// <summary>A car's loose parts never collide with the cars (their own body sits right inside them).</summary>
    public static void Configure()
    {
        Physics.IgnoreLayerCollision(Car, CarPart);
        Physics.IgnoreLayerCollision(CarPart, CarPart);
    }
}
