using Overtake.Engine.Physics;

namespace Overtake.Game;

/// <summary>Who touched a traffic object: the tag of the car a collider belongs to.</summary>
public static class TrafficContacts
{
    public const string PlayerTag = "Player";
    public const string RivalTag = "AIPlayer";
    public const string BotTag = "Bot";

    /// <summary>
    /// The collider's own tag, or, for an untagged part of a car, the tag of the body it belongs to
    /// (the cars carry their tag on the root and their colliders on children).
    /// </summary>
    public static string TagOf(Collider? other)
    {
        if (other is null) return "";
        string tag = other.SceneObject.Tag;
        if (tag != "Untagged" && tag.Length > 0) return tag;
        return other.AttachedRigidbody?.SceneObject.Tag ?? tag;
    }

    public static bool IsPlayer(Collider? other) => TagOf(other) == PlayerTag;

    public static bool IsRival(Collider? other) => TagOf(other) == RivalTag;
}
