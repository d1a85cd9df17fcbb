/*
 * Decides what a traffic bot looks like from its template name alone. ForName searches the name
 * for a body word and PaintForName for a colour word, and TrafficContent hands both results to
 * BotTemplates.Build. A kind pairs a CarDesign with a BotExtra, which there selects the load to
 * add and the height of the trigger box. Static fields initialise from top to bottom, so a kind
 * derived from another must be declared below it.
 */
using Overtake.Engine;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>The body of a traffic bot: its procedural design and what is built on top of it.</summary>
public sealed record BotKind(string Name, CarDesign Design, BotExtra Extra = BotExtra.None)
{
    public static readonly BotKind Hatchback = new("hatchback", CarDesign.Sedan with
    {
        Length = 3.9f, Width = 1.74f, RoofHeight = 1.5f, CabinFront = 0.55f, CabinRear = -1.55f, RearRake = 0.12f,
        Wheelbase = 2.45f, TrackWidth = 1.5f, WheelRadius = 0.31f,
    });

    public static readonly BotKind Sedan = new("sedan", CarDesign.Sedan);

    public static readonly BotKind Taxi = new("taxi", CarDesign.Sedan with { Length = 4.6f }, BotExtra.TaxiSign);

    public static readonly BotKind Van = new("van", CarDesign.Van);

    /// <summary>
    /// The short cabin leaves room for the bed: the body ends at -2.6 and the cabin at -0.6, so
    /// AddExtra gets a bed 1.9 long.
    /// </summary>
    public static readonly BotKind Pickup = new("pickup", CarDesign.Suv with
    {
        Length = 5.2f, CabinFront = 1.1f, CabinRear = -0.6f, RearRake = 0.05f, Wheelbase = 3.2f,
    }, BotExtra.PickupBed);

    public static readonly BotKind Bus = new("bus", new CarDesign
    {
        Length = 11f, Width = 2.5f, RideHeight = 0.4f, BeltHeight = 1.35f, RoofHeight = 3.1f, NoseDrop = 0f,
        CabinFront = 5.3f, CabinRear = -5.35f, WindscreenRake = 0.12f, RearRake = 0.04f, CabinInset = 0.03f,
        Wheelbase = 6.4f, TrackWidth = 2.1f, WheelRadius = 0.5f, WheelWidth = 0.3f, Spokes = 8, Roundness = 0.08f,
    });

    /// <summary>
    /// Reads Bus.Design while initialising, so it must stay below Bus; above it, Bus would still be
    /// null.
    /// </summary>
    public static readonly BotKind Coach = new("coach", Bus.Design with { Length = 12f, RoofHeight = 3.4f, CabinFront = 5.6f, CabinRear = -5.9f, WindscreenRake = 0.3f, Wheelbase = 7f });

    public static readonly BotKind BoxTruck = new("box truck", TruckCab, BotExtra.CargoBox);

    public static readonly BotKind Tanker = new("tanker", TruckCab, BotExtra.Tank);

    /// <summary>
    /// A property, not a field, so the truck kinds above can use it although it is declared below
    /// them.
    /// </summary>
    static CarDesign TruckCab => new()
    {
        Length = 9f, Width = 2.45f, RideHeight = 0.45f, BeltHeight = 1.35f, RoofHeight = 2.75f, NoseDrop = 0.05f,
        CabinFront = 4.3f, CabinRear = 2.65f, WindscreenRake = 0.2f, RearRake = 0.02f, CabinInset = 0.04f,
        Wheelbase = 5.6f, TrackWidth = 2.05f, WheelRadius = 0.52f, WheelWidth = 0.32f, Spokes = 8, Roundness = 0.06f,
    };

    /// <summary>The kind a template name asks for ("Bots/VanCourier" is a van).</summary>
    public static BotKind ForName(string name)
    {
        // The first match wins, so the order settles names with two body words: "TankerTruck"
        // becomes a tanker only because this test precedes "Truck". The whole path is searched,
        // folder included, and case is ignored.
        if (Has(name, "Tanker")) return Tanker;
        if (Has(name, "Truck")) return BoxTruck;
        if (Has(name, "Coach")) return Coach;
        if (Has(name, "Bus")) return Bus;
        if (Has(name, "Van")) return Van;
        if (Has(name, "Pickup")) return Pickup;
        if (Has(name, "Taxi")) return Taxi;
        if (Has(name, "Hatch")) return Hatchback;
        return Sedan;
    }

    /// <summary>The paint a template name asks for, or one picked from the name.</summary>
    public static Color PaintForName(string name)
    {
        // Tested before the colours, so "TaxiBlue" is still taxi yellow.
        if (Has(name, "Taxi")) return new Color(0.98f, 0.78f, 0.1f);
        if (Has(name, "Red")) return new Color(0.78f, 0.1f, 0.09f);
        if (Has(name, "Blue")) return new Color(0.12f, 0.3f, 0.78f);
        if (Has(name, "Silver")) return new Color(0.7f, 0.72f, 0.75f);
        if (Has(name, "Green")) return new Color(0.16f, 0.5f, 0.25f);
        if (Has(name, "White")) return new Color(0.93f, 0.93f, 0.94f);
        if (Has(name, "Orange")) return new Color(0.92f, 0.45f, 0.08f);
        if (Has(name, "Black")) return new Color(0.08f, 0.08f, 0.1f);
        if (Has(name, "Courier")) return new Color(0.45f, 0.3f, 0.16f);
        // Reached only when no colour word matched, so "EventRed" is plain red.
        if (Has(name, "Event")) return EventPaints[Maths.Mod(StableHash(name), EventPaints.Length)];
        // The hash can wrap below zero on longer names, where a plain % would give a negative
        // index.
        return Paints[Maths.Mod(StableHash(name), Paints.Length)];
    }

    static readonly Color[] Paints =
    [
        new(0.55f, 0.12f, 0.14f), new(0.2f, 0.4f, 0.6f), new(0.85f, 0.85f, 0.8f), new(0.3f, 0.3f, 0.33f),
        new(0.6f, 0.55f, 0.2f), new(0.2f, 0.55f, 0.55f), new(0.88f, 0.6f, 0.2f),
    ];

    // The event traffic wears the event's bright livery.
    static readonly Color[] EventPaints =
    [
        new(0.65f, 0.15f, 0.8f), new(0.1f, 0.8f, 0.75f), new(0.95f, 0.25f, 0.55f), new(0.55f, 0.85f, 0.15f),
    ];

    static bool Has(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Gives the same value in every run, unlike string.GetHashCode, so a name keeps its paint.
    /// Case matters here: "A" gives 17 * 31 + 65 = 592, which picks entry 4 of the seven Paints,
    /// while "a" gives 624 and entry 1.
    /// </summary>
    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }
}

/// <summary>What is built on top of a bot's body.</summary>
public enum BotExtra
{
    None,
    TaxiSign,
    PickupBed,
    CargoBox,
    Tank,
}
