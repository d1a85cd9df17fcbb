using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The game's single audio listener, made from the template "AudioListener" when first needed and
/// kept across loads; <see cref="LookTarget"/> attaches it to whatever should hear.
/// </summary>
public sealed class AudioListenerTarget : Behaviour
{
    public const string TemplatePath = "AudioListener";

    static AudioListenerTarget? instance;

    /// <summary>True when a listener is registered; when none is, first tries to make one from the template.</summary>
    public static bool IsExist
    {
        get
        {
            if (instance.IsAlive()) return true;
            instance = null;
            try
            {
                if (Resources.Load<Template>(TemplatePath) is { } template)
                {
                    var made = template.Instantiate();
                    if (!instance.IsAlive()) instance = made.GetComponent<AudioListenerTarget>() ?? made.AddComponent<AudioListenerTarget>();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "making the audio listener");
            }
            return instance.IsAlive();
        }
    }

    /// <summary>The registered listener (tests read it).</summary>
    internal static AudioListenerTarget? Current => instance.IsAlive() ? instance : null;

    /// <summary>Parents the listener to <paramref name="_target"/> at its origin; throws when the template is missing.</summary>
    public static void LookTarget(Transform _target)
    {
        if (!IsExist) throw new InvalidOperationException("Could not find the AudioListenerTarget prefab");
        var t = instance!.Transform;
        t.SetParent(_target, false);
        t.LocalPosition = Vector3.Zero;
    }

    /// <summary>When created: the first listener registers and is kept across loads; later ones are not registered.</summary>
    protected override void Awake()
    {
        if (instance.IsAlive()) return;
        instance = this;
        if (Transform.Parent is null) SceneObject.KeepAcrossLoads();
    }

    /// <summary>When destroyed: the registration is cleared only for the registered listener.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
