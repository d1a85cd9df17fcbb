using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The rival's name tag with its flag, floating over the rival's car and facing the camera.</summary>
public sealed class UIFakePlayer : Behaviour
{
    public WorldText? displayName;
    public Image? avatar;

    protected override void Awake()
    {
        if (displayName is not null) displayName.SceneObject.SetActive(false);
    }

    /// <summary>The rival's flag and name in capitals; the tag shows.</summary>
    public void FillData(string? name, Sprite? flag)
    {
        if (avatar is not null && flag is not null) avatar.Sprite = flag;
        if (displayName is not null)
        {
            displayName.Content = (name ?? "").ToUpperInvariant();
            displayName.SceneObject.SetActive(true);
        }
    }
}
