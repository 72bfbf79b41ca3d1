using System.Reflection;
using Lightkeep.Engine;

namespace Lightkeep.Core;

/// <summary>
/// Checks a built scene's wiring at once: every component's scene references (its public <c>_name</c> fields of
/// a reference type, and the public fields marked <see cref="WiredAttribute"/>; the scene builder sets them once,
/// as it adds the component) must be set, or the build fails naming the object, the component and the field,
/// instead of the game skipping the missing piece or failing when it is first used. A reference a component may
/// lack by design carries <see cref="OptionalWiringAttribute"/>.
/// </summary>
public static class SceneWiring
{
    public static void Check(Scene scene)
    {
        var missing = new List<string>();
        foreach (var root in scene.RootObjects)
        {
            Collect(root, missing);
        }
        if (missing.Count > 0)
        {
            throw new InvalidOperationException($"scene \"{scene.Name}\" is not fully wired: {string.Join("; ", missing)}");
        }
    }

    /// <summary>The same check on one object and its children, such as a fresh copy of a template.</summary>
    public static List<string> Missing(GameObject root)
    {
        var missing = new List<string>();
        Collect(root, missing);
        return missing;
    }

    private static void Collect(GameObject go, List<string> missing)
    {
        foreach (var component in go.Components)
        {
            foreach (var field in Fields(component.GetType()))
            {
                if (field.GetValue(component) == null)
                {
                    missing.Add($"'{go.Name}' {component.GetType().Name}.{field.Name}");
                }
            }
        }
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, missing);
        }
    }

    /// <summary>The scene references of a component type that the check requires.</summary>
    public static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType
                && (f.Name.StartsWith('_') || f.GetCustomAttribute<WiredAttribute>() != null)
                && f.GetCustomAttribute<OptionalWiringAttribute>() == null);
}

/// <summary>Marks a scene reference named in the game's own style (not <c>_name</c>) that the scene builder must set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute;

/// <summary>Marks a scene reference that a behaviour may lack by design (the comment beside it says when).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalWiringAttribute : Attribute;
