using System.Collections;
using System.Numerics;
using System.Reflection;
using Lightkeep.Core;
using Lightkeep.Engine;

namespace Lightkeep.Tests.Game;

/// <summary>
/// The objects built from templates (enemies, towers, bolts, zones, effects, cards) are wired as fully as the
/// scenes: every template either scene can reach is copied once and checked the same way.
/// </summary>
[Collection("Statics")]
public sealed class TemplateWiringTests
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Theory]
    [InlineData(SceneIndex.Menu)]
    [InlineData(SceneIndex.Game)]
    public void Every_template_of_the_scene_comes_out_fully_wired(int scene)
    {
        using var host = TestGame.Start();
        host.Open(scene);
        var engine = host.Engine;
        var found = new List<Template>();
        foreach (var root in engine.ActiveScene.RootObjects)
        {
            Collect(root, found);
        }
        found.AddRange(engine.Templates.Paths.Select(p => engine.Templates.Load(p)!));

        var missing = new List<string>();
        var copied = new HashSet<Template>(ReferenceEqualityComparer.Instance);
        // a copy may hold templates of its own (a tower its bolt): those are copied in turn
        for (int i = 0; i < found.Count; i++)
        {
            if (!copied.Add(found[i])) continue;
            var copy = engine.Instantiate(found[i], Vector3.Zero);
            missing.AddRange(SceneWiring.Missing(copy).Select(m => $"{found[i].Name}: {m}"));
            Collect(copy, found);
        }

        var names = copied.Select(t => t.Name).ToList();
        Assert.Contains("SkillCard", names);
        if (scene == SceneIndex.Game)
        {
            Assert.Superset(new HashSet<string> { "enemy_slime", "enemy_bosscrowned", "tower_9", "bolt_9", "zone_spikes", "tap_strike", "EnemyGem", "DamagePopup", "QuestCard" }, names.ToHashSet());
        }
        Assert.Empty(missing);
    }

    /// <summary>The templates the components of <paramref name="go"/> and its children hold, one at a time or in lists.</summary>
    private static void Collect(GameObject go, List<Template> into)
    {
        foreach (var component in go.Components)
        {
            for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(Instance | BindingFlags.DeclaredOnly))
                {
                    switch (field.GetValue(component))
                    {
                        case Template t: into.Add(t); break;
                        case IEnumerable list when field.FieldType != typeof(string): into.AddRange(list.OfType<Template>()); break;
                    }
                }
            }
        }
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }
}
