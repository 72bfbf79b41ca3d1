/*
 * Checks how the engine gathers unchanging drawables at the bottom of the drawing order into one
 * still picture with a signature, and draws the rest live. The constructor builds a scene of four
 * discs, each known by its colour. Frame renders it into a new RecordingRenderer, whose lists give
 * the drawing order and the signatures. Tests then compare frames before and after a change.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;

namespace Lightkeep.Tests.Engine;

public sealed class StillPictureTests
{
    /// <summary>
    /// A drawable whose stillness and version can be set from the test. Its colour, recorded by the
    /// renderer, identifies it in the drawing order.
    /// </summary>
    private sealed class Disc : Drawable
    {
        public bool Still { get; set; }
        public Color Fill { get; set; }
        public int Version { get; set; }
        public override bool IsStill => Still;
        public override int StillVersion => Version;
        public override void Draw(in DrawContext ctx) => ctx.Renderer.FillCircle(ctx.Map(0, 0), 10, Fill);
    }

    private static readonly Color Ground = new(1, 0, 0), Wall = new(2, 0, 0), Enemy = new(3, 0, 0), Flag = new(4, 0, 0);

    private readonly Dictionary<Color, Disc> _discs = new();
    private readonly GameEngine _engine;

    public StillPictureTests()
    {
        _engine = EngineKit.Start(e =>
        {
            e.CreateObject("camera").AddComponent<Camera>();
            Add(e, Ground, still: true, order: -100);
            Add(e, Wall, still: true, order: -50);
            Add(e, Enemy, still: false, order: 0);
            // still, but above a live drawable: it cannot join the picture under the enemy
            Add(e, Flag, still: true, order: 10);
        });
    }

    private void Add(GameEngine e, Color fill, bool still, int order) =>
        _discs[fill] = e.CreateObject("d" + fill.R).AddComponent<Disc>(d => { d.Fill = fill; d.Still = still; d.SortingOrder = order; });

    private RecordingRenderer Frame()
    {
        var renderer = new RecordingRenderer();
        _engine.Render(renderer);
        return renderer;
    }

    [Fact]
    public void Still_run_at_the_bottom_is_one_picture_and_the_rest_draws_live_in_order()
    {
        var frame = Frame();
        Assert.Single(frame.StillSignatures);
        // All four appear although two belong to the picture, because the recorder runs the
        // picture's drawing in place.
        Assert.Equal([Ground, Wall, Enemy, Flag], frame.Circles);
    }

    [Fact]
    public void Picture_signature_holds_while_nothing_changes()
    {
        // Two separate renders are compared, each with its own renderer, so the signature must
        // depend on the scene alone.
        Assert.Equal(Frame().StillSignatures, Frame().StillSignatures);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("tinted")]
    [InlineData("restyled")]
    [InlineData("hidden")]
    public void Picture_signature_changes_with_what_it_shows(string change)
    {
        // Single also requires exactly one picture per frame. Even with the wall hidden, the
        // ground remains to form one.
        int before = Frame().StillSignatures.Single();
        var wall = _discs[Wall];
        switch (change)
        {
            case "moved": wall.Transform.Position = new Vector3(1, 0, 0); break;
            case "tinted": wall.Tint = new Color(255, 255, 255, 128); break;
            // Nothing the engine can see changes except the version, which is how a drawable
            // reports that it looks different.
            case "restyled": wall.Version++; break;
            case "hidden": wall.Visible = false; break;
        }
        Assert.NotEqual(before, Frame().StillSignatures.Single());
    }

    [Fact]
    public void Turned_off_every_drawable_draws_live()
    {
        // With the setting off no picture is requested, but the order must match the one drawn
        // with pictures.
        _engine.KeepStillPictures = false;
        var frame = Frame();
        Assert.Empty(frame.StillSignatures);
        Assert.Equal([Ground, Wall, Enemy, Flag], frame.Circles);
    }
}
