/*
 * Reflects over one assembly, records which of its own types and namespaces depend on which, and
 * finds the namespace dependencies that form loops. Of builds the graph by running Scan on each
 * type. Scan passes the types in signatures straight to Use, and ScanBody walks the IL bytes and
 * passes on what their metadata tokens resolve to. Use is the one place that writes Uses and
 * Edges, so its filters decide what counts as a dependency. Cycles reads the finished Edges and
 * looks for a way back along each of them.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Lightkeep.Tests.Game;

/// <summary>
/// Which namespace of an assembly uses which: through base types, members' signatures and the types, fields and
/// methods named in method bodies. Each edge keeps one example ("A uses B") so a failure says where to look.
/// </summary>
internal sealed class NamespaceGraph
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so a two-byte opcode has a negative key: ceq is
    /// 0xFE01, which is -511 as a short. ScanBody must build its lookup value in the same form.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _assembly;

    /// <summary>
    /// Holds no edge from a namespace to itself, because Use returns before adding one. The text is
    /// the first example met for that pair; later ones are dropped.
    /// </summary>
    public Dictionary<(string From, string To), string> Edges { get; } = [];

    /// <summary>The assembly's own types each top-level type uses (its nested types count as its own).</summary>
    public Dictionary<Type, HashSet<Type>> Uses { get; } = [];

    private NamespaceGraph(Assembly assembly) => _assembly = assembly;

    public static NamespaceGraph Of(Assembly assembly)
    {
        var graph = new NamespaceGraph(assembly);
        foreach (var type in assembly.GetTypes())
        {
            graph.Scan(type);
        }
        return graph;
    }

    /// <summary>Every edge that closes a loop, written as the loop it belongs to.</summary>
    public List<string> Cycles()
    {
        // A namespace that uses no other gets no entry here, which is why PathBetween falls back
        // to an empty list.
        var next = Edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var cycles = new List<string>();
        foreach (var (from, to) in Edges.Keys.OrderBy(e => e.From).ThenBy(e => e.To))
        {
            // An edge lies on a loop exactly when its target can reach its source again. With
            // edges A to B and B to A, the edge A to B gives the path B, A and the text "A -> B ->
            // A"; the edge B to A is reported separately as "B -> A -> B".
            var path = PathBetween(next, to, from);
            if (path != null)
            {
                var steps = new[] { from }.Concat(path).ToList();
                // Pairs each step with the one after it. The lookup can't miss, since each pair is
                // either the edge being tested or one the search followed.
                var why = string.Join("; ", steps.Zip(steps.Skip(1), (a, b) => Edges[(a, b)]));
                cycles.Add($"{string.Join(" -> ", steps)} ({why})");
            }
        }
        return cycles;
    }

    /// <summary>
    /// Breadth-first search, so the path found has the fewest steps. It includes both start and
    /// goal, and is null when the goal can't be reached.
    /// </summary>
    private static List<string>? PathBetween(Dictionary<string, List<string>> next, string start, string goal)
    {
        // Doubles as the visited set: TryAdd refuses a namespace already reached, which keeps the
        // search finite on a graph with loops.
        var cameFrom = new Dictionary<string, string> { [start] = start };
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == goal)
            {
                var path = new List<string> { at };
                while (at != start)
                {
                    at = cameFrom[at];
                    path.Insert(0, at);
                }
                return path;
            }
            foreach (var n in next.GetValueOrDefault(at, []))
            {
                if (cameFrom.TryAdd(n, at))
                {
                    queue.Enqueue(n);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Looks only at members the type itself declares, so an inherited member is charged to the
    /// type that wrote it. Nested types need no recursion here because GetTypes lists them too.
    /// </summary>
    private void Scan(Type type)
    {
        Use(type, type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Use(type, i);
        }
        foreach (var field in type.GetFields(Declared))
        {
            Use(type, field.FieldType);
        }
        foreach (var property in type.GetProperties(Declared))
        {
            Use(type, property.PropertyType);
        }
        // GetMethods leaves out constructors, so they are added by hand; field initialisers run
        // inside them and would otherwise be missed.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo info)
            {
                Use(type, info.ReturnType);
            }
            foreach (var parameter in method.GetParameters())
            {
                Use(type, parameter.ParameterType);
            }
            ScanBody(type, method);
        }
    }

    private void ScanBody(Type type, MethodBase method)
    {
        // Abstract and extern methods have no IL body, which gives null here; their signatures
        // have been recorded already.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            return;
        }
        // Tokens inside generic code can refer to the type's or method's own parameters, and
        // ResolveMember needs these arguments to resolve them.
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE is the prefix of the two-byte opcodes; the next byte completes the value.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // The operand is a four-byte metadata token, relative to the module that holds
                    // the method.
                    UseMember(type, method.Module, BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch operand is a four-byte count followed by that many four-byte
                    // targets: three targets take 4 + 12 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the operand's length in bytes. It has to be exact, or the walk would take operand
    /// bytes for the next opcode. The fallback of 4 covers long branches, 32-bit integers, strings,
    /// signatures and the short float.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private void UseMember(Type type, Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            return;
        }
        switch (member)
        {
            case Type t:
                Use(type, t);
                break;
            case FieldInfo f:
                Use(type, f.DeclaringType);
                Use(type, f.FieldType);
                break;
            case MethodBase m:
                // Records the type that owns the called method and, below, its generic arguments,
                // so a call to Create<Foo>() counts as a use of Foo. The callee's parameter and
                // return types aren't followed from the call.
                Use(type, m.DeclaringType);
                if (m.IsGenericMethod)
                {
                    foreach (var a in m.GetGenericArguments())
                    {
                        Use(type, a);
                    }
                }
                break;
        }
    }

    private void Use(Type from, Type? used)
    {
        if (used == null)
        {
            return;
        }
        // Arrays, by-refs and pointers are peeled one layer per call, so Foo[][] ends up as Foo.
        if (used.HasElementType)
        {
            Use(from, used.GetElementType());
            return;
        }
        // A constructed generic counts as its arguments plus its open definition: List<Foo>
        // records Foo, and List<> itself is then dropped below because it belongs to another
        // assembly.
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
        {
            foreach (var a in used.GetGenericArguments())
            {
                Use(from, a);
            }
            used = used.GetGenericTypeDefinition();
        }
        if (used.IsGenericParameter || used.Assembly != _assembly || used.Namespace == null || from.Namespace == null)
        {
            return;
        }
        if (!Uses.TryGetValue(Outermost(from), out var uses))
        {
            Uses[Outermost(from)] = uses = [];
        }
        // Filled before the namespace check, so Uses also holds pairs within one namespace, and a
        // type can be listed as using itself.
        uses.Add(Outermost(used));
        if (used.Namespace == from.Namespace)
        {
            return;
        }
        Edges.TryAdd((from.Namespace, used.Namespace), $"{Outermost(from).Name} uses {Outermost(used).Name}");
    }

    /// <summary>
    /// Climbs from a nested type to the top-level type around it, so what a closure or iterator
    /// class uses is charged to the type a reader can open.
    /// </summary>
    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }
        return type;
    }
}
