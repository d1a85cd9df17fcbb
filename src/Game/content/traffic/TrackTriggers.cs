using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>The track's trigger boxes: the path trigger, the tutorial trigger, the finish line and the tunnel light switches.</summary>
public static class TrackTriggers
{
    /// <summary>Wide enough for every lane and the shoulders of the road.</summary>
    const float AcrossRoad = 40f;

    public static void BuildPathTrigger(SceneObject root)
    {
        root.AddComponent<EndPathTrigger>();
        Box(root, new Vector3(AcrossRoad, 20f, 3f), new Vector3(0f, 5f, 0f));
    }

    /// <summary>Sits on a traffic car; reaches far enough to the side to catch a player passing beside it.</summary>
    public static void BuildTutorialTrigger(SceneObject root)
    {
        root.AddComponent<TutorialTrigger>();
        Box(root, new Vector3(12f, 4f, 4f), new Vector3(0f, 1.5f, 0f));
    }

    /// <summary>Makes a finish object count: the line across the road and the burst of confetti over it.</summary>
    public static void AttachFinish(SceneObject root)
    {
        var line = new SceneObject("FinishLine", root.Transform);
        var finish = line.AddComponent<FinishTrigger>();
        Box(line, new Vector3(AcrossRoad, 12f, 1.5f), new Vector3(0f, 4f, 0f));

        var vfx = new SceneObject("FinishVFX", root.Transform);
        vfx.Transform.LocalPosition = new Vector3(0f, 7.5f, 0f);
        var fxTrigger = vfx.AddComponent<FinishFXTrigger>();
        Box(vfx, new Vector3(AcrossRoad, 12f, 1.5f), new Vector3(0f, -3.5f, 0f));
        Color[] colours = [new(1f, 0.85f, 0.1f), new(0.2f, 0.8f, 1f), new(1f, 0.3f, 0.5f)];
        for (int i = 0; i < colours.Length; i++)
        {
            var burst = new SceneObject("Confetti", vfx.Transform);
            burst.Transform.LocalRotation = QuaternionUtil.Euler(-90f, 0f, 0f);
            var ps = burst.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.Duration = 1f;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 60, 3, 0.25f));
            ps.Shape = EmitterShape.Box;
            ps.BoxSize = new Vector3(18f, 0.5f, 0.5f);
            ps.StartSpeed = new FloatRange(4f, 9f);
            ps.StartLifetime = new FloatRange(1.5f, 2.5f);
            ps.StartSize = new FloatRange(0.15f, 0.3f);
            ps.StartColor = colours[i];
            ps.GravityModifier = 0.6f;
            ps.Drag = 0.8f;
            fxTrigger.particleSystem.Add(ps);
        }
        finish.finishVFX = vfx;
    }

    /// <summary>The light switches of a tunnel piece: on at its mouth, off where it ends.</summary>
    public static void AttachTunnel(SceneObject piece, float length)
    {
        var entry = new SceneObject("TunnelEntry", piece.Transform);
        entry.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        entry.AddComponent<LightVehicleTrigger>().isOn = true;
        Box(entry, new Vector3(AcrossRoad, 12f, 2f), new Vector3(0f, 4f, 0f));

        var exit = new SceneObject("TunnelExit", piece.Transform);
        exit.Transform.LocalPosition = new Vector3(0f, 0f, length - 2f);
        exit.AddComponent<LightVehicleTrigger>().isOn = false;
        Box(exit, new Vector3(AcrossRoad, 12f, 2f), new Vector3(0f, 4f, 0f));
    }

    static void Box(SceneObject o, Vector3 size, Vector3 center)
    {
        o.Layer = Physics.IgnoreRaycastLayer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
    }
}
