namespace Overtake.Engine.Physics;

/// <summary>
/// A named surface kind shared by colliders. The game keys its ground types (grip, drag, hard or soft)
/// by this object; the name is for lookups and logs.
/// </summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "Material") => Name = name;

    public string Name { get; set; }

    public override string ToString() => Name;
}
