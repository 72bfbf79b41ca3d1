/*
 * Guards the layering of the solution at two depths. The assembly tests read the references
 * recorded in compiled metadata, while the namespace and loader tests ask a SourceGraph built from
 * the source text, because some uses leave no trace in compiled code. That graph is built lazily
 * from the game's source folder and shared by both tests that read it. One theory checks
 * SourceGraph itself on tiny throwaway sources, and the last test applies reflection to the test
 * assembly's own method names.
 */
using System.Reflection;
using Lightkeep.Audio;
using Lightkeep.Engine;
using Lightkeep.Progression;
using Lightkeep.Quests;
using Lightkeep.Towers;
using Lightkeep.Waves;

namespace Lightkeep.Tests.Game;

/// <summary>Dependencies run one way: the desktop host and the tools sit on the game, the game on the engine.</summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Compared with the simple assembly names by exact match, so an entry must be spelled as the
    /// assembly is, not as a namespace in it.
    /// </summary>
    private static readonly string[] NativeOrToolAssemblies = ["Raylib-cs", "System.CommandLine", "Spectre.Console", "ScottPlot"];

    [Theory]
    [InlineData(typeof(GameEngine))]
    [InlineData(typeof(GameHost))]
    public void The_engine_and_the_game_reference_no_native_or_tool_package(Type inAssembly)
    {
        // The compiler records only assemblies whose types are really used, so a package that is
        // merely listed in the project does not show up here.
        var referenced = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Empty(referenced.Intersect(NativeOrToolAssemblies));
    }

    [Fact]
    public void The_engine_does_not_know_the_game()
    {
        var referenced = typeof(GameEngine).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(typeof(GameHost).Assembly.GetName().Name, referenced);
        // Pins where GameHost lives. Were it moved into the engine's own assembly, the check above
        // would still pass, since an assembly does not list itself as a reference.
        Assert.Equal("Lightkeep.Game", typeof(GameHost).Assembly.GetName().Name);
    }

    /// <summary>
    /// The game's namespaces from the top down; each may use only those below it. The host opens the scenes, the
    /// scene builders wire everything beneath, the built-in player presses the screens' buttons; the screens show
    /// the rules; the rules meet through the event hub and the saved keys of the core, which sits on the
    /// platform's services (store, ads, analytics, settings).
    /// </summary>
    private static readonly string[] Layers =
    [
        "Lightkeep",
        "Lightkeep.Scenes",
        "Lightkeep.Player",
        "Lightkeep.Screens",
        "Lightkeep.Quests",
        "Lightkeep.Towers",
        "Lightkeep.Waves",
        "Lightkeep.Progression",
        "Lightkeep.Art",
        "Lightkeep.Audio",
        "Lightkeep.Core",
        "Lightkeep.Services",
    ];

    private static readonly Lazy<SourceGraph> Game = new(() =>
        SourceGraph.Of(SourceFolder("src", "Lightkeep.Game"), [typeof(GameEngine).Assembly.Location]));

    private static string SourceFolder(params string[] parts)
    {
        var dir = AppContext.BaseDirectory;
        // Climbs from the test output folder until the solution file is found. GetDirectoryName
        // returns null at the root, which ends the loop with an exception instead of spinning
        // forever.
        while (!File.Exists(Path.Combine(dir, "Lightkeep.slnx")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("the tests run outside the repository");
        }
        return Path.Combine([dir, .. parts]);
    }

    [Fact]
    public void Every_game_namespace_uses_only_the_ones_below_it()
    {
        var game = Game.Value;
        Assert.Empty(game.Errors);
        // The list and the source must name the same namespaces. IndexOf gives -1 for an unlisted
        // one, and as the From of an edge -1 is never above its target, so its upward uses would
        // pass unnoticed below.
        Assert.Equal(Layers.Order(StringComparer.Ordinal), game.Namespaces.Order(StringComparer.Ordinal));
        // A smaller index is a higher layer. Core (10) using Screens (3) gives 3 < 10 and is
        // reported; Screens using Core is not.
        var upward = game.Edges
            .Where(e => Array.IndexOf(Layers, e.Key.To) < Array.IndexOf(Layers, e.Key.From))
            .Select(e => $"{e.Key.From} -> {e.Key.To}: {e.Value}");
        Assert.Empty(upward);
    }

    /// <summary>
    /// Each row lets A use B in a way that leaves no ordinary type reference behind: an unused
    /// using, an inlined constant, a nameof, a type named in an attribute, a doc reference.
    /// </summary>
    [Theory]
    [InlineData("using B;", "class User { }")]
    [InlineData("", "class User { const string K = B.Keys.Name; }")]
    [InlineData("", "class User { string N => nameof(B.Keys); }")]
    [InlineData("", "[System.ComponentModel.TypeConverter(typeof(B.Keys))] class User { }")]
    [InlineData("using static B.Keys;", "class User { string S => Name; }")]
    [InlineData("", "/// <summary>See <see cref=\"B.Keys\"/>.</summary>\nclass User { }")]
    public void The_source_graph_sees_what_compiled_code_forgets(string usings, string body)
    {
        var dir = Directory.CreateTempSubdirectory("lightkeep-graph-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "A.cs"), $"{usings}\nnamespace A;\n{body}\n");
            File.WriteAllText(Path.Combine(dir, "B.cs"), "namespace B;\npublic static class Keys { public const string Name = \"b\"; }\n");
            var graph = SourceGraph.Of(dir, []);
            Assert.Empty(graph.Errors);
            // Exactly one edge, and in this direction: B uses nothing of A.
            Assert.Equal([("A", "B")], graph.Edges.Keys);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(typeof(SkillData))]
    [InlineData(typeof(AbilityPool))]
    [InlineData(typeof(QuestCatalog))]
    [InlineData(typeof(ShopOffer))]
    [InlineData(typeof(TowerTable))]
    [InlineData(typeof(SpawnArea))]
    [InlineData(typeof(SoundLibrary))]
    public void A_data_loader_uses_nothing_of_the_interface(Type loader)
    {
        string[] interfaceNamespaces = ["Lightkeep.Art", "Lightkeep.Screens", "Lightkeep.Scenes", "Lightkeep.Player"];
        // The added dot keeps a namespace that merely begins with the same letters from matching.
        // A loader with no entry in Uses counts as using nothing.
        var used = Game.Value.Uses.GetValueOrDefault(loader.FullName!, []).Where(t => interfaceNamespaces.Any(n => t.StartsWith(n + ".", StringComparison.Ordinal)));
        Assert.Empty(used);
    }

    [Fact]
    public void Every_test_is_named_as_a_snake_case_sentence()
    {
        // TheoryAttribute derives from FactAttribute, so theories are checked too. One underscore
        // anywhere in the name is enough to pass.
        var pascal = typeof(ArchitectureTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any())
            .Where(m => !m.Name.Contains('_', StringComparison.Ordinal))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}");
        Assert.Empty(pascal);
    }
}
