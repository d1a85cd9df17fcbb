namespace Overtake.Engine.Physics;

/// <summary>
/// A wheel's suspension: <see cref="Spring"/> (newtons per unit of compression), <see cref="Damper"/>
/// (newtons per unit/s of compression speed) and <see cref="TargetPosition"/>, the share of the
/// suspension travel (0 fully extended, 1 fully compressed) at which the wheel rests under its sprung mass.
/// </summary>
public record struct SuspensionSpring(float Spring, float Damper, float TargetPosition);
