namespace KRO;

/// <summary>The axle layout of a car in its own space, taken from the wheel colliders' centres.</summary>
public struct VehicleFrame
{
    public float frontPosition;
    public float rearPosition;
    public float baseHeight;
    public float frontWidth;
    public float rearWidth;
    public float middlePoint;
}
