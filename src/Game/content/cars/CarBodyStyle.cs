namespace Overtake.Game;

/// <summary>
/// The side and plan shape of a car class: overall size, heights of the sill, belt line, roof, boot
/// deck and nose, and where along the car (0 rear, 1 front) the rear glass, roof and windscreen sit.
/// </summary>
public sealed record CarBodyStyle(
    string Name,
    float Length, float Width,
    float Sill, float Belt, float Roof, float Deck, float Nose,
    float RearFoot, float RoofRear, float RoofFront, float ShieldFoot,
    float RoofTaper, float WheelRadius, float WheelBase, float Track)
{
    /// <summary>Class A: a short, tall hatchback with its roof running to the tail.</summary>
    public static readonly CarBodyStyle Compact = new("compact", 3.8f, 1.72f, 0.30f, 0.88f, 1.50f, 0.92f, 0.80f,
        0.02f, 0.09f, 0.60f, 0.77f, 0.82f, 0.32f, 2.45f, 1.46f);

    /// <summary>Class B: a three-box saloon with a boot.</summary>
    public static readonly CarBodyStyle Saloon = new("saloon", 4.5f, 1.80f, 0.28f, 0.86f, 1.44f, 0.94f, 0.80f,
        0.15f, 0.30f, 0.63f, 0.77f, 0.82f, 0.33f, 2.75f, 1.52f);

    /// <summary>Class C: a long-nosed, wide muscle car with a fastback.</summary>
    public static readonly CarBodyStyle Muscle = new("muscle", 4.75f, 1.92f, 0.30f, 0.92f, 1.34f, 0.96f, 0.90f,
        0.10f, 0.34f, 0.55f, 0.67f, 0.86f, 0.36f, 2.85f, 1.62f);

    /// <summary>Class D: a low sports coupe.</summary>
    public static readonly CarBodyStyle Sports = new("sports", 4.4f, 1.86f, 0.24f, 0.78f, 1.24f, 0.82f, 0.62f,
        0.08f, 0.34f, 0.58f, 0.71f, 0.78f, 0.34f, 2.6f, 1.58f);

    /// <summary>Class S: a wedge-shaped, mid-engined supercar.</summary>
    public static readonly CarBodyStyle Super = new("super", 4.5f, 1.96f, 0.20f, 0.72f, 1.13f, 0.84f, 0.48f,
        0.16f, 0.32f, 0.56f, 0.74f, 0.72f, 0.35f, 2.65f, 1.66f);

    /// <summary>Class SS: a very low, wide, cab-forward hypercar.</summary>
    public static readonly CarBodyStyle Hyper = new("hyper", 4.7f, 2.02f, 0.16f, 0.66f, 1.06f, 0.78f, 0.40f,
        0.20f, 0.36f, 0.60f, 0.79f, 0.66f, 0.36f, 2.75f, 1.70f);

    public static CarBodyStyle For(CarClass carClass) => carClass switch
    {
        CarClass.A => Compact,
        CarClass.B => Saloon,
        CarClass.C => Muscle,
        CarClass.D => Sports,
        CarClass.S => Super,
        CarClass.SS => Hyper,
        _ => Saloon,
    };
}
