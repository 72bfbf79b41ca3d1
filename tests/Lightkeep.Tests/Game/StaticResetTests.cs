using System.Reflection;
using System.Runtime.CompilerServices;
using Lightkeep.Core;

namespace Lightkeep.Tests.Game;

/// <summary>
/// Every mutable static of the game is put back by <see cref="StaticState.ResetAll"/>, or marked as kept on
/// purpose: a static the reset forgets carries one run's state into the next run in the same process.
/// </summary>
[Collection("Statics")]
public sealed class StaticResetTests
{
    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The game's writable static fields (auto-properties by their backing field), kept ones left out.</summary>
    private static List<FieldInfo> MutableStatics() => typeof(GameHost).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(Declared))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && !IsKept(f))
        .ToList();

    private static bool IsKept(FieldInfo field)
    {
        if (field.IsDefined(typeof(KeptOnResetAttribute)))
        {
            return true;
        }
        // "<Name>k__BackingField" belongs to the auto-property Name
        string name = field.Name;
        return name.StartsWith('<') && field.DeclaringType!.GetProperty(name[1..name.IndexOf('>', StringComparison.Ordinal)], Declared)
            ?.IsDefined(typeof(KeptOnResetAttribute)) == true;
    }

    [Fact]
    public void Reset_all_puts_back_every_mutable_static_not_marked_as_kept()
    {
        StaticState.ResetAll();
        var fields = MutableStatics();
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
            foreach (var field in fields)
            {
                field.SetValue(null, Other(field.FieldType, start[field]));
            }
            StaticState.ResetAll();
            var forgotten = fields.Where(f => !Restored(start[f], f.GetValue(null)))
                .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}");
            Assert.Empty(forgotten);
        }
        finally
        {
            foreach (var field in fields)
            {
                field.SetValue(null, start[field]);
            }
            StaticState.ResetAll();
        }
    }

    // back to its start value; a reference only needs to be back to null or to some object
    private static bool Restored(object? start, object? now) =>
        start == null ? now == null
        : now != null && (start is not (ValueType or string) || start.Equals(now));

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="value"/>.</summary>
    private static object? Other(Type type, object? value)
    {
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(int)) return (int)value! + 7;
        if (type == typeof(float)) return (float)value! + 7f;
        if (type == typeof(double)) return (double)value! + 7d;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (type == typeof(string)) return value + "?";
        if (type.IsValueType) throw new InvalidOperationException($"no other value for a {type} here: teach the test one");
        if (value != null) return null;
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsInterface && type.IsGenericType && type.GetGenericArguments().Length == 1
            && type.IsAssignableFrom(type.GetGenericArguments()[0].MakeArrayType()))
        {
            return Array.CreateInstance(type.GetGenericArguments()[0], 0);
        }
        if (type.IsInterface || type.IsAbstract)
        {
            // any class of the engine or the game that is one will do: only its presence is looked at
            type = type.Assembly.GetTypes().Concat(typeof(GameHost).Assembly.GetTypes())
                .FirstOrDefault(t => t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false } && type.IsAssignableFrom(t))
                ?? throw new InvalidOperationException($"no instance of {type} here: teach the test one");
        }
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
