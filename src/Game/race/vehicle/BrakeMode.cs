namespace KRO;

/// <summary>How a brake turns its input into tyre slip: a fixed slip, or a share of the rolling speed.</summary>
public enum BrakeMode
{
    Slip = 0,
    Ratio = 1,
}
