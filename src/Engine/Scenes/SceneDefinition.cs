using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A scene or prefab as read from a data file: a tree of objects with components and field values.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public List<ObjectDefinition> Objects { get; init; } = new();

    public int CountObjects() => Objects.Sum(o => o.CountObjects());
}

public sealed class ObjectDefinition
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "Untagged";
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    /// <summary>Set when the object survives later scene loads.</summary>
    public bool Persistent { get; init; }
    public List<ComponentDefinition> Components { get; init; } = new();
    public List<ObjectDefinition> Children { get; init; } = new();

    public int CountObjects() => 1 + Children.Sum(c => c.CountObjects());
}

public sealed class ComponentDefinition
{
    public required string Type { get; init; }
    /// <summary>Field or property values by member name, still as JSON (bound once the whole tree exists).</summary>
    public Dictionary<string, JsonElement> Fields { get; init; } = new();
}
