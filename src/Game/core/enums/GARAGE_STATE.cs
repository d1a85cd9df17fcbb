namespace Overtake.Game;

/// <summary>What the garage shows: the turntable or one of its shops.</summary>
public enum GARAGE_STATE
{
    None = -1,
    Garage = 0,
    WheelShop = 1,
    PlateShop = 2,
    BodyShop = 3,
    Upgrade = 4,
    ColorShop = 5,
    RimShop = 6,
}
