namespace KRO;

/// <summary>How the vehicle controller places the rigid body's centre of mass.</summary>
public enum CenterOfMassMode
{
    Transform = 0,
    Parametric = 1,
}
