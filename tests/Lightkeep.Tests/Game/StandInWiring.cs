using System.Linq.Expressions;
using System.Reflection;
using Lightkeep.Core;
using Lightkeep.Engine;

namespace Lightkeep.Tests.Game;

/// <summary>
/// Wires a component fully for a small test rig: each scene reference the rig left unset (as
/// <see cref="SceneWiring"/> counts them) gets a stand-in of its type, so the component runs as in a built scene
/// while the rig keeps hold of the few objects it looks at. Call it from the component's set-up, before it starts.
/// </summary>
public static class StandInWiring
{
    private static readonly MethodInfo AddComponent = typeof(GameObject).GetMethods()
        .Single(m => m.Name == nameof(GameObject.AddComponent) && m.IsGenericMethod && m.GetParameters().Length == 1);

    public static T Fill<T>(T component, GameEngine engine) where T : Component
    {
        foreach (var field in SceneWiring.Fields(component.GetType()))
        {
            if (field.GetValue(component) == null) field.SetValue(component, StandIn(field, engine));
        }
        return component;
    }

    private static object StandIn(FieldInfo field, GameEngine engine)
    {
        var type = field.FieldType;
        string name = "stand-in " + field.Name;
        if (type == typeof(GameObject)) return engine.CreateObject(name);
        if (type == typeof(Template)) return new Template(name, _ => { });
        if (typeof(Component).IsAssignableFrom(type))
            return AddComponent.MakeGenericMethod(type).Invoke(engine.CreateObject(name), new object?[] { null })!;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var parameters = type.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Empty(), parameters).Compile();
        }
        throw new NotSupportedException($"no stand-in for {type.Name} {field.DeclaringType?.Name}.{field.Name}");
    }
}
