namespace KRO;

/// <summary>Whether a ground material is hard (asphalt, walls) or soft (grass, sand).</summary>
public enum SurfaceType
{
    Hard = 0,
    Soft = 1,
}
