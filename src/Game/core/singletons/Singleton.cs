namespace Overtake.Game;

/// <summary>A <see cref="StaticInstance{T}"/> that keeps the first object: a second one removes its own object at once.</summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    /// <summary>Creation step: a duplicate destroys its object and stays unregistered; the first registers.</summary>
    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(SceneObject);
            return;
        }
        base.Awake();
    }
}
