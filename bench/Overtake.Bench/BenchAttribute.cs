namespace Overtake.Bench;

/// <summary>Marks a class with a static Run() as a headless bench the runner can pick by name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BenchAttribute(string name, string description) : Attribute
{
    public string Name { get; } = name;
    public string Description { get; } = description;
}
