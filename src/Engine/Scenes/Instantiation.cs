using System.Numerics;

namespace Engine;

/// <summary>Copies of templates: objects built from a scene file (rebuilt from their definition) and prefab files.</summary>
public static class Instantiation
{
    /// <summary>
    /// A new copy of <paramref name="template"/> under <paramref name="parent"/>, built from the template's definition
    /// (its values as in the file, not later changes). The copy is active even when the template is kept inactive.
    /// </summary>
    public static GameObject Instantiate(this Runtime runtime, GameObject template, Transform? parent, Vector3? position = null)
    {
        var def = template.Definition ?? throw new InvalidOperationException($"'{template.Name}' was not built from data and cannot be copied.");
        return Build(runtime, def, parent, position);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> as <see cref="Instantiate"/> makes it, whose bodies and shapes live in
    /// <paramref name="world"/> (for example a <see cref="PhysicsWorld2D.StillCopy"/>) rather than the scene's world.
    /// </summary>
    public static GameObject InstantiateIn(this Runtime runtime, PhysicsWorld2D world, GameObject template, Transform? parent) =>
        runtime.BuildingIn(world, () => runtime.Instantiate(template, parent));

    /// <summary>A new object from content/prefabs/{path}.prefab.json (one root object).</summary>
    public static GameObject InstantiatePrefab(this Runtime runtime, string path, Transform? parent, Vector3? position = null)
    {
        var def = runtime.Prefabs(path);
        return Build(runtime, def, parent, position);
    }

    private static GameObject Build(Runtime runtime, ObjectDefinition def, Transform? parent, Vector3? position)
    {
        var scene = parent?.GameObject.Scene ?? runtime.Scenes.ActiveScene;
        var copy = new ObjectDefinition
        {
            Name = def.Name, Tag = def.Tag, Layer = def.Layer, Active = true, Position = position ?? def.Position,
            Rotation = position is null ? def.Rotation : Vector3.Zero, Scale = def.Scale, Components = def.Components, Children = def.Children,
        };
        var builder = new SceneBuilder(scene, [copy], parent);
        builder.Step();
        return builder.Roots[0];
    }
}
