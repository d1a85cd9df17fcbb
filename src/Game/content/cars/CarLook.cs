/*
 * Holds the colours and materials that the car builders draw with. PaintFor picks a colour by car
 * id and Paint wraps a colour in a material of its own, while the static materials are single
 * instances shared by the cars that use them, so changing one at run time shows on all of those.
 */
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>The paint and shared materials of the car models.</summary>
public static class CarLook
{
    /// <summary>
    /// The order is part of the look: car id minus one is the index, wrapping at the end. With 14
    /// colours, id 15 gives 14 mod 14 = 0, the first red again. Adding or moving entries repaints
    /// existing cars.
    /// </summary>
    static readonly Color[] Paints =
    [
        new(0.85f, 0.12f, 0.10f), new(0.10f, 0.35f, 0.85f), new(0.95f, 0.75f, 0.10f), new(0.20f, 0.65f, 0.30f),
        new(0.90f, 0.45f, 0.08f), new(0.15f, 0.15f, 0.18f), new(0.92f, 0.92f, 0.95f), new(0.55f, 0.15f, 0.65f),
        new(0.10f, 0.70f, 0.75f), new(0.75f, 0.08f, 0.25f), new(0.60f, 0.62f, 0.66f), new(0.95f, 0.30f, 0.55f),
        new(0.25f, 0.25f, 0.60f), new(0.85f, 0.85f, 0.20f),
    ];

    /// <summary>The default paint of a car, by its id (1-based).</summary>
    public static Color PaintFor(int carId) => Paints[Maths.Mod(carId - 1, Paints.Length)];

    /// <summary>
    /// Each call makes a new material, so one car can be recoloured without touching another of the
    /// same paint.
    /// </summary>
    public static Material Paint(Color c) => new(ShaderKind.Lit, c, "paint") { Smoothness = 0.75f };

    public static readonly Material Glass = new(ShaderKind.Lit, new Color(0.08f, 0.11f, 0.16f), "glass") { Smoothness = 0.95f };
    /// <summary>
    /// Bumpers, mirrors, grille, spoiler and part of the body all use this one.
    /// </summary>
    public static readonly Material Trim = new(ShaderKind.Lit, new Color(0.06f, 0.06f, 0.07f), "trim");
    public static readonly Material Tyre = new(ShaderKind.Lit, new Color(0.07f, 0.07f, 0.075f), "tyre");
    public static readonly Material Rim = new(ShaderKind.Lit, new Color(0.78f, 0.79f, 0.82f), "rim") { Smoothness = 0.8f };
    public static readonly Material Caliper = new(ShaderKind.Lit, new Color(0.85f, 0.1f, 0.08f), "caliper");
    public static readonly Material Chrome = new(ShaderKind.Lit, new Color(0.7f, 0.7f, 0.72f), "chrome") { Smoothness = 0.9f };
    public static readonly Material PlateBoard = new(ShaderKind.Lit, new Color(0.95f, 0.95f, 0.9f), "plate");

    // Lamp lenses: dim when off (always drawn), bright overlays switched by the lights.
    public static readonly Material HeadLens = new(ShaderKind.Lit, new Color(0.85f, 0.88f, 0.9f), "head lens") { Smoothness = 0.9f };
    /// <summary>
    /// Unlit, so the lamp looks equally bright in daylight and in darkness.
    /// </summary>
    public static readonly Material HeadGlow = new(ShaderKind.Unlit, new Color(1f, 0.97f, 0.85f), "head glow");
    /// <summary>
    /// Additive drawing adds this colour to what lies behind it, so the low values keep the cone
    /// faint.
    /// </summary>
    public static readonly Material HeadBeam = new(ShaderKind.Additive, new Color(0.35f, 0.33f, 0.25f, 0.35f), "head beam") { Fogged = true };
    public static readonly Material TailLens = new(ShaderKind.Lit, new Color(0.45f, 0.04f, 0.04f), "tail lens");
    public static readonly Material BrakeGlow = new(ShaderKind.Unlit, new Color(1f, 0.08f, 0.05f), "brake glow");
    public static readonly Material IndicatorLens = new(ShaderKind.Lit, new Color(0.6f, 0.35f, 0.05f), "indicator lens");
    public static readonly Material IndicatorGlow = new(ShaderKind.Unlit, new Color(1f, 0.65f, 0.1f), "indicator glow");
}
