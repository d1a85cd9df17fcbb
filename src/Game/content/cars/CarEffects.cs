/*
 * Builds a race car's particle systems under one "Effects" child of the car's root and hands them
 * to a VehicleCustomEffect on that root. Add takes the exhaust tips that CarModelBuilder recorded,
 * makes a flame and a smoke puff at each, then one spark burst, one wreck burst and one burst per
 * pickup kind. The System helper creates them all with PlayOnAwake off, and Add starts none. The
 * model must be built first, since that step fills the exhaust list.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using KRO;

namespace Overtake.Game;

/// <summary>The particle effects of a race car: boost flames and smoke at the exhausts, sparks, a wreck burst and the three pickup bursts.</summary>
public static class CarEffects
{
    /// <summary>
    /// With no exhaust tips the flame and smoke arrays are empty, but the sparks, wreck and pickup
    /// bursts are still made.
    /// </summary>
    public static VehicleCustomEffect Add(SceneObject root, CarModelParts parts)
    {
        var effects = new SceneObject("Effects", root.Transform);
        var flames = new List<ParticleSystem?>();
        var smoke = new List<ParticleSystem?>();
        // The car's nose points along +z, so this turns an emitter's forward axis to the rear.
        var back = QuaternionUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        foreach (var tip in parts.Exhausts)
        {
            // The pipe mesh is 0.18 long and centred on the tip, so it ends 0.09 behind it; at
            // 0.12 the flame starts just clear of the metal.
            var flame = System(effects, "BoostFlame", tip + new Vector3(0f, 0f, -0.12f), back);
            flame.StartLifetime = new FloatRange(0.12f, 0.22f);
            flame.StartSpeed = new FloatRange(6f, 10f);
            flame.StartSize = new FloatRange(0.3f, 0.55f);
            flame.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
            flame.ConeAngle = 5f;
            // With lifetimes averaging 0.17 s, 220 per second keeps about 37 flame particles alive
            // at each pipe.
            flame.RateOverTime = 220f;
            flame.StartColor = new Color(1f, 0.55f, 0.15f);
            flame.StartColor2 = new Color(0.35f, 0.55f, 1f);
            flame.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            flame.Additive = true;
            // Local space carries the particles along with the car; in world space a fast car
            // would leave its flame behind.
            flame.Space = SimulationSpace.Local;
            flames.Add(flame);

            var puff = System(effects, "Exhaust", tip + new Vector3(0f, 0f, -0.1f), back);
            puff.StartLifetime = new FloatRange(0.4f, 0.8f);
            puff.StartSpeed = new FloatRange(0.6f, 1.4f);
            puff.StartSize = new FloatRange(0.12f, 0.2f);
            // Each puff swells to three times its starting size, so one of 0.2 ends at 0.6, while
            // the flame shrinks to 0.3 of its own.
            puff.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f);
            puff.RateOverTime = 18f;
            puff.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.35f);
            puff.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            smoke.Add(puff);
        }

        var sparks = System(effects, "Sparks", Vector3.Zero, Quaternion.Identity);
        sparks.Looping = false;
        sparks.Duration = 0.3f;
        // With no steady rate, the single burst at time 0 is all that a play of this system emits.
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 40));
        sparks.StartLifetime = new FloatRange(0.2f, 0.5f);
        sparks.StartSpeed = new FloatRange(4f, 10f);
        sparks.StartSize = new FloatRange(0.04f, 0.09f);
        sparks.ConeAngle = 50f;
        sparks.GravityModifier = 1f;
        sparks.StartColor = new Color(1f, 0.85f, 0.35f);
        sparks.Additive = true;

        var wreck = System(effects, "Broken", Vector3.Zero, Quaternion.Identity);
        wreck.Looping = false;
        wreck.Duration = 0.6f;
        wreck.RateOverTime = 0f;
        wreck.Bursts.Add(new ParticleBurst(0f, 50));
        wreck.StartLifetime = new FloatRange(0.5f, 1.2f);
        wreck.StartSpeed = new FloatRange(3f, 9f);
        wreck.StartSize = new FloatRange(0.15f, 0.45f);
        wreck.Shape = EmitterShape.Sphere;
        wreck.GravityModifier = 0.6f;
        wreck.StartColor = new Color(1f, 0.45f, 0.1f);
        wreck.StartColor2 = new Color(0.25f, 0.25f, 0.25f);
        wreck.ColorOverLifetime = ColorGradient.FadeOut(Color.White);

        // One burst per pickup kind, in ItemType order: gold, diamond, nitro.
        Color[] itemColors = [new(1f, 0.82f, 0.2f), new(0.4f, 0.85f, 1f), new(0.3f, 0.55f, 1f)];
        // The array index is the ItemType value, so a new pickup kind needs its colour at the
        // matching place in itemColors.
        var items = new ParticleSystem?[itemColors.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var p = System(effects, "Pickup" + (ItemType)i, new Vector3(0f, 0.8f, 0.5f), Quaternion.Identity);
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 30));
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 0.6f;
            p.StartLifetime = new FloatRange(0.3f, 0.6f);
            p.StartSpeed = new FloatRange(1.5f, 3.5f);
            p.StartSize = new FloatRange(0.08f, 0.18f);
            p.StartColor = itemColors[i];
            p.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            p.Additive = true;
            p.Space = SimulationSpace.Local;
            items[i] = p;
        }

        var custom = root.AddComponent<VehicleCustomEffect>();
        custom.boostParticles = new ConditionalParticles(flames.ToArray());
        custom.throttlehParticles = new ConditionalParticles(smoke.ToArray());
        custom.collisionParticles = sparks;
        custom.fireBrakePaticle = wreck;
        custom.itemTriggerPaticles = items;
        return custom;
    }

    /// <summary>
    /// Creates a silent system at a place in the parent's space; the caller sets its rates, shape
    /// and colours.
    /// </summary>
    static ParticleSystem System(SceneObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        var p = o.AddComponent<ParticleSystem>();
        // Otherwise flames, sparks and the wreck burst would all go off as the car appears.
        p.PlayOnAwake = false;
        return p;
    }
}
