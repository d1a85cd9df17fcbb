namespace KRO;

/// <summary>Cache of the drive-force curve's exponent, so the power is only re-derived when the bias changes.</summary>
public struct BiasLerpContext
{
    public float lastBias;
    public float lastExponent;

    public static BiasLerpContext Create() => new() { lastBias = -1f, lastExponent = 1f };
}
