using System.Reflection;
using Lightkeep.Engine;

namespace Lightkeep.Core;

/// <summary>
/// Checks a built scene's wiring at once: every behaviour's scene references (its public <c>_name</c> fields of
/// a reference type, which the scene builder sets) must be set, or the build fails naming the object, the
/// behaviour and the field, instead of the game skipping the missing piece or failing when it is first used.
/// A reference a behaviour may lack by design carries <see cref="OptionalWiringAttribute"/>.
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

    private static void Collect(GameObject go, List<string> missing)
    {
        foreach (var component in go.Components)
        {
            foreach (var field in WiringFields(component.GetType()))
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

    private static IEnumerable<FieldInfo> WiringFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.Name.StartsWith('_') && !f.FieldType.IsValueType && f.GetCustomAttribute<OptionalWiringAttribute>() == null);
}

/// <summary>Marks a scene reference that a behaviour may lack by design (the comment beside it says when).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalWiringAttribute : Attribute;
