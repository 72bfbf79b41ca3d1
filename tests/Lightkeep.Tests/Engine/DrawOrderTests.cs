/*
 * Checks the order in which the engine paints world shapes and interface widgets. Each test object
 * is a circle with a colour of its own, registered under the object's name; rendering into a
 * recorder and mapping the recorded colours back to names gives the paint order as a list of
 * strings. The tests then change layers, depths, sibling positions or canvas orders and compare
 * that list.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Tests.Engine;

/// <summary>
/// xUnit constructs the class anew for each test, so the engine, canvas and colour table start
/// fresh and colours can't leak between tests.
/// </summary>
public sealed class DrawOrderTests
{
    private readonly Dictionary<Color, string> _names = new();
    private readonly GameEngine _engine;
    private readonly GameObject _canvas;

    public DrawOrderTests()
    {
        _engine = EngineKit.StartWithCanvas(out _canvas);
    }

    /// <summary>
    /// The red byte is the running count, so the first name gets (1, 10, 20) and the second (2, 10,
    /// 20). The cast wraps after 255, which keeps colours distinct for the first 256 names only.
    /// </summary>
    private Color ColorFor(string name)
    {
        var c = new Color((byte)(_names.Count + 1), 10, 20);
        _names[c] = name;
        return c;
    }

    private GameObject World(string name, string layer = Drawable.DefaultLayer, int order = 0, float z = 0)
    {
        var go = _engine.CreateObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var color = ColorFor(name);
        go.AddComponent<ShapeRenderer>(s => { s.Shape = ShapeKind.Circle; s.Fill = color; s.SortingLayer = layer; s.SortingOrder = order; });
        return go;
    }

    private GameObject Widget(string name, GameObject? parent = null)
    {
        var go = _engine.CreateObject(name, (parent ?? _canvas).Transform);
        go.Transform.Position = new Vector3(540, 960, 0);
        var color = ColorFor(name);
        go.AddComponent<UiRect>(r => r.Size = new Vector2(50, 50));
        go.AddComponent<UiImage>(i => { i.Shape = ImageShape.Circle; i.Color = color; });
        return go;
    }

    /// <summary>
    /// Only circles are read back, so a helper that drew another shape would be missing from the
    /// result, and a circle whose colour was not registered would throw on lookup.
    /// </summary>
    private string[] Drawn()
    {
        var renderer = new RecordingRenderer();
        _engine.Render(renderer);
        return renderer.Circles.Select(c => _names[c]).ToArray();
    }

    [Fact]
    public void World_sorts_by_layer_then_order_then_depth_then_creation()
    {
        // The values pull against each other: this one has the lowest order yet paints last
        // because layer outranks order. Within order 0, larger z paints first (5, 1, 1, -1), and
        // the tie at 1 falls back to creation.
        World("ui-layer", Drawable.UiLayer, order: -50, z: 9);
        World("order5", order: 5, z: 9);
        World("far", z: 5);
        World("near", z: -1);
        World("mid-first", z: 1);
        World("mid-second", z: 1);
        World("order-3", order: -3, z: -9);
        World("hidden").GetComponent<ShapeRenderer>()!.Visible = false;
        World("inactive").SetActive(false);

        Assert.Equal(["order-3", "far", "mid-first", "mid-second", "near", "order5", "ui-layer"], Drawn());
    }

    [Fact]
    public void Interface_draws_after_the_world_in_sibling_order()
    {
        World("world-top", Drawable.UiLayer, order: 1000);
        var a = Widget("a");
        Widget("a-child", a);
        var b = Widget("b");
        var c = Widget("c");
        Assert.Equal(["world-top", "a", "a-child", "b", "c"], Drawn());

        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["world-top", "c", "a", "a-child", "b"], Drawn());

        // An index beyond the last sibling acts as "last", and the child moves along with its
        // parent.
        a.Transform.SetSiblingIndex(99);
        Assert.Equal(["world-top", "c", "b", "a", "a-child"], Drawn());

        b.Transform.SetAsLastSibling();
        Assert.Equal(["world-top", "c", "a", "a-child", "b"], Drawn());
    }

    [Fact]
    public void Canvases_draw_in_their_sorting_order()
    {
        var back = _engine.CreateObject("back canvas");
        back.AddComponent<Canvas>(c => c.SortingOrder = -1);
        var front = _engine.CreateObject("front canvas");
        front.AddComponent<Canvas>(c => c.SortingOrder = 5);
        Widget("front", front);
        Widget("main");
        Widget("back", back);

        Assert.Equal(["back", "main", "front"], Drawn());
    }
}
