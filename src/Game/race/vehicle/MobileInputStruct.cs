namespace KRO;

/// <summary>One reading of the on-screen driving controls.</summary>
public struct MobileInputStruct
{
    public float accelInput;
    public float brakeInput;
    public float steerInput;
    public bool boostButton;
}
