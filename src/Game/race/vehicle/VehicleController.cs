using Overtake.Engine;

namespace KRO;

/// <summary>The physics controller of one car.</summary>
public partial class VehicleController : Behaviour
{
    public float maxSpeedForward = 27.78f;
    public float maxSpeedReverse = 12f;
    public float maxDriveForce = 2000f;
    public float forceCurveShape = 0.5f;

    /// <summary>Signed forward speed.</summary>
    public float speed { get; private set; }

    internal float tempForceCurve;
    BiasLerpContext biasLerpContext = BiasLerpContext.Create();
}
