using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>A small first scene: a few objects turning, so a person sees the loop run.</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        for (int i = 0; i < 5; i++)
        {
            var so = new SceneObject($"Marker {i}");
            so.Transform.Position = new Vector3((i - 2) * 2.5f, 0f, 0f);
            so.AddComponent<Spinner>().Speed = 30f + 15f * i;
        }
        Log.Info($"[Game] Scene '{scene.Name}' ready");
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float Speed = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
}
