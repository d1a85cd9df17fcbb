using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// An inactive object kept across loads that holds one built copy of a template whose component a
/// folder load hands out, so callers can read the component's values as they would a stored asset.
/// </summary>
internal static class TemplateCopies
{
    static SceneObject? holder;

    public static Transform Holder
    {
        get
        {
            if (!holder.IsAlive())
            {
                holder = new SceneObject("[Template copies]");
                holder.SetActive(false);
                holder.KeepAcrossLoads();
            }
            return holder!.Transform;
        }
    }
}
