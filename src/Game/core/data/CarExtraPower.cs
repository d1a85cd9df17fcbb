namespace Overtake.Game;

/// <summary>Bonus percentages that the items in use add to a car's stats; runtime only.</summary>
public class CarExtraPower
{
    public float maxSpeed;
    public float acceleration;
    public float handling;
    public float nitro;

    public void UpdateValue(ExtraPowerType type, float _value)
    {
        switch (type)
        {
            case ExtraPowerType.Speed: maxSpeed = _value; break;
            case ExtraPowerType.Accel: acceleration = _value; break;
            case ExtraPowerType.Nitro: nitro = _value; break;
            case ExtraPowerType.Handle: handling = _value; break;
        }
    }
}
