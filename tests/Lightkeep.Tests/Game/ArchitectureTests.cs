/*
 * Inspects the built assemblies by reflection, so a forbidden dependency fails a test without any
 * game running. The package and engine tests read assembly references, while the namespace tests
 * share one NamespaceGraph of the game assembly. The last test turns to this test assembly and
 * checks its method names.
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
    private static readonly string[] NativeOrToolAssemblies = ["Raylib-cs", "System.CommandLine", "Spectre.Console", "ScottPlot"];

    [Theory]
    [InlineData(typeof(GameEngine))]
    [InlineData(typeof(GameHost))]
    public void The_engine_and_the_game_reference_no_native_or_tool_package(Type inAssembly)
    {
        var referenced = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name);
        // These are the direct references recorded in the assembly; a package reached only through
        // another assembly does not show up here.
        Assert.Empty(referenced.Intersect(NativeOrToolAssemblies));
    }

    [Fact]
    public void The_engine_does_not_know_the_game()
    {
        var referenced = typeof(GameEngine).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(typeof(GameHost).Assembly.GetName().Name, referenced);
        // Pins the name searched for above, so GameHost moving to another assembly cannot make
        // that check pass for the wrong reason.
        Assert.Equal("Lightkeep.Game", typeof(GameHost).Assembly.GetName().Name);
    }

    /// <summary>
    /// Built when first asked for and then shared by the tests that use it.
    /// </summary>
    private static readonly Lazy<NamespaceGraph> Game = new(() => NamespaceGraph.Of(typeof(GameHost).Assembly));

    [Fact]
    public void The_game_namespaces_depend_on_each_other_one_way()
    {
        var cycles = Game.Value.Cycles();
        Assert.True(cycles.Count == 0, "namespace cycles:\n" + string.Join("\n", cycles));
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
        // Namespaces are compared whole, so one nested below these would need its own entry.
        string[] interfaceNamespaces = ["Lightkeep.Art", "Lightkeep.Screens", "Lightkeep.Scenes", "Lightkeep.Player"];
        var used = Game.Value.Uses.GetValueOrDefault(loader, []).Where(t => interfaceNamespaces.Contains(t.Namespace));
        Assert.Empty(used.Select(t => t.Name));
    }

    [Fact]
    public void Every_test_is_named_as_a_snake_case_sentence()
    {
        // Theories are covered too, because their attributes derive from FactAttribute.
        // DeclaredOnly reports an inherited test once, under the class that declares it.
        var pascal = typeof(ArchitectureTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any())
            .Where(m => !m.Name.Contains('_', StringComparison.Ordinal))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}");
        Assert.Empty(pascal);
    }
}
