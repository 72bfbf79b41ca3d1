/*
 * Checks how one pointer is shared between interface and playfield: who gets a press, when a
 * button clicks, and what a world object hears. Each test puts buttons, panels or a world handler
 * into a fresh engine, then moves a scripted pointer and runs frames through the Pointer helper.
 * Results are read from the button's click count, the handler's log and the flags on the engine's
 * input. Several quick presses within one frame are fed as a burst of edges instead.
 */
using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.Input;
using Lightkeep.Engine.Physics;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Tests.Engine;

/// <summary>A playfield object that wants the pointer; writes what it hears.</summary>
internal sealed class PointerProbe : Behaviour, IPointerHandler
{
    /// <summary>
    /// Keeps the calls in the order they arrive, so tests can compare order and count at once.
    /// </summary>
    public List<string> Log = [];
    public void OnPointerDown() => Log.Add("down");
    public void OnPointerHeld() => Log.Add("held");
    public void OnPointerReleased() => Log.Add("released");
}

public sealed class PointerAndUiTests
{
    // the camera sits at the world origin, which is the middle of the virtual screen
    private static readonly Vector2 ScreenMiddle = new(Camera.VirtualWidth / 2, Camera.VirtualHeight / 2);
    private static readonly Vector2 ButtonAt = new(540, 1400);
    /// <summary>
    /// The release at (680, 1450) in the click test is 140 and 50 away from ButtonAt, within half
    /// of this size, so it still counts as over the button.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(300, 120);

    private readonly ScriptedInput _input = new();
    private readonly GameEngine _engine;
    private readonly GameObject _canvas;

    /// <summary>
    /// The test framework creates a new instance for each test case, so no engine, canvas or
    /// pointer state carries over.
    /// </summary>
    public PointerAndUiTests()
    {
        _engine = EngineKit.StartWithCanvas(out _canvas);
        _engine.Input.Source = _input;
    }

    /// <summary>
    /// Goes on the main canvas unless a parent is given. Creation order matters: a later sibling
    /// lies above an earlier one.
    /// </summary>
    private UiButton Button(Vector2 at, GameObject? parent = null, bool interactable = true)
    {
        var go = _engine.CreateObject("button", (parent ?? _canvas).Transform);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<UiRect>(r => r.Size = ButtonSize);
        return go.AddComponent<UiButton>(b => b.Interactable = interactable);
    }

    /// <summary>
    /// By default the panel stops presses. With transparent set, presses pass through it and its
    /// children.
    /// </summary>
    private GameObject Panel(Vector2 at, Vector2 size, GameObject? parent = null, bool blocks = true, bool transparent = false)
    {
        var go = _engine.CreateObject("panel", (parent ?? _canvas).Transform);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<UiRect>(r => { r.Size = size; r.BlocksInput = blocks; r.InputTransparent = transparent; });
        return go;
    }

    /// <summary>
    /// No position is set, so the object stays at the world origin, right under ScreenMiddle.
    /// </summary>
    private PointerProbe WorldHandler()
    {
        var go = _engine.CreateObject("gem");
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        return go.AddComponent<PointerProbe>();
    }

    /// <summary>
    /// The pointer keeps this state for all the frames run, so several frames with down set make
    /// one long press, not several.
    /// </summary>
    private void Pointer(Vector2 at, bool down, int frames = 1)
    {
        _input.Set(at, down);
        _engine.Frames(frames, 1 / 60f);
    }

    /// <summary>
    /// Each row gives the held point, the release point and the expected clicks. Only the release
    /// point decides: row four drags off the button and back and still clicks, while row three lets
    /// go outside and does not.
    /// </summary>
    [Theory]
    [InlineData(540f, 1400f, 540f, 1400f, 1)]
    [InlineData(540f, 1400f, 680f, 1450f, 1)]
    [InlineData(540f, 1400f, 540f, 1000f, 0)]
    [InlineData(540f, 1000f, 540f, 1400f, 1)]
    [InlineData(540f, 1400f, 10f, 10f, 0)]
    public void Button_clicks_on_release_over_itself(float heldX, float heldY, float releaseX, float releaseY, int clicks)
    {
        int handlerCalls = 0;
        var button = Button(ButtonAt);
        button.OnClick = () => handlerCalls++;

        Pointer(ButtonAt, down: true);
        Assert.Equal(0, button.ClickCount);
        Assert.True(button.IsPressed);
        // The raw flag reports the press even though the interface took it; PrimaryPressed stays
        // false, so game code reading it does not react to a button press.
        Assert.True(_engine.Input.RawPrimaryPressed);
        Assert.True(_engine.Input.PressCaughtByUi);
        Assert.False(_engine.Input.PrimaryPressed);

        Pointer(new Vector2(heldX, heldY), down: true, frames: 3);
        Assert.Equal(0, button.ClickCount);
        Pointer(new Vector2(releaseX, releaseY), down: false);
        // The raised pointer returns to the button for three frames, which shows that hovering
        // adds no late click after a release elsewhere.
        Pointer(ButtonAt, down: false, frames: 3);

        Assert.Equal(clicks, button.ClickCount);
        Assert.Equal(clicks, handlerCalls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Non_interactable_button_catches_the_press_but_never_clicks()
    {
        var button = Button(ButtonAt, interactable: false);
        var beneath = WorldHandler();
        // Moves the handler under the button; left at the origin it would be out of reach and its
        // empty log would prove nothing.
        beneath.Transform.Position = _engine.MainCamera!.ScreenToWorld(ButtonAt);

        Pointer(ButtonAt, down: true);
        Assert.True(_engine.Input.PressCaughtByUi);
        Assert.False(_engine.Input.PrimaryPressed);
        Pointer(ButtonAt, down: false);

        Assert.Equal(0, button.ClickCount);
        Assert.Empty(beneath.Log);
    }

    [Theory]
    [InlineData("sibling", true, 0)]
    [InlineData("sibling", false, 1)]
    [InlineData("canvas", true, 0)]
    [InlineData("canvas", false, 1)]
    public void Blocking_panel_above_a_button_takes_the_press(string where, bool above, int clicks)
    {
        GameObject? panelParent = null;
        // A panel on its own canvas is ranked by sorting order, 10 or -10, against the main
        // canvas.
        if (where == "canvas")
        {
            panelParent = _engine.CreateObject("popup canvas");
            panelParent.AddComponent<Canvas>(c => c.SortingOrder = above ? 10 : -10);
        }
        else if (!above)
        {
            // Created before the button, so the button becomes the later sibling and lies on top.
            Panel(ButtonAt, new Vector2(800, 800));
        }
        var button = Button(ButtonAt);
        // In the canvas rows the panel always comes after the button, so a click in the -10 row
        // shows that sorting order outranks creation order.
        if (where == "canvas" || above) Panel(ButtonAt, new Vector2(800, 800), panelParent);

        Pointer(ButtonAt, down: true);
        Assert.True(_engine.Input.PressCaughtByUi);
        Pointer(ButtonAt, down: false);

        Assert.Equal(clicks, button.ClickCount);
    }

    [Fact]
    public void Panel_opening_over_a_held_button_stops_its_click()
    {
        var button = Button(ButtonAt);
        Pointer(ButtonAt, down: true);

        // The press has already landed on the button. The panel then covers it before the release,
        // so the pointer is no longer over the button when it lets go.
        Panel(ButtonAt, new Vector2(800, 800));
        Pointer(ButtonAt, down: true);
        Pointer(ButtonAt, down: false);

        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void Input_transparent_overlay_lets_the_press_through_to_the_button_beneath()
    {
        var button = Button(ButtonAt);
        var overlay = Panel(ButtonAt, new Vector2(800, 800), transparent: true);
        // This button sits inside the overlay at the same point, yet the one beneath gets the
        // click, so transparency covers the overlay's children too.
        Button(ButtonAt, overlay);

        Pointer(ButtonAt, down: true);
        Pointer(ButtonAt, down: false);

        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Input_transparent_overlay_lets_the_press_through_to_the_world()
    {
        var handler = WorldHandler();
        Panel(ScreenMiddle, new Vector2(800, 800), transparent: true);

        Pointer(ScreenMiddle, down: true);

        Assert.False(_engine.Input.PressCaughtByUi);
        Assert.True(_engine.Input.PrimaryPressed);
        // The press frame itself logs both calls, so a press held for n frames gives n "held"
        // entries, not n - 1.
        Assert.Equal(["down", "held"], handler.Log);
    }

    [Fact]
    public void World_handler_is_pressed_held_every_frame_and_released_once()
    {
        var handler = WorldHandler();
        Pointer(ScreenMiddle + new Vector2(400, 0), down: false, frames: 2);
        Assert.Empty(handler.Log);

        Pointer(ScreenMiddle, down: true);
        Assert.Equal(["down", "held"], handler.Log);
        // dragging off the object keeps it held, and the release reaches it wherever the pointer is
        Pointer(ScreenMiddle + new Vector2(400, 0), down: true, frames: 3);
        Pointer(ScreenMiddle + new Vector2(400, 0), down: false, frames: 3);

        // Four "held" entries come from one press frame and three dragged frames; the three raised
        // frames add just one "released".
        Assert.Equal(["down", "held", "held", "held", "held", "released"], handler.Log);
    }

    [Fact]
    public void Press_caught_by_the_interface_never_reaches_the_world()
    {
        var handler = WorldHandler();
        var button = Button(ScreenMiddle);

        // Three held frames still end in a single click, because the click comes with the release.
        Pointer(ScreenMiddle, down: true, frames: 3);
        Pointer(ScreenMiddle, down: false);

        Assert.Empty(handler.Log);
        Assert.Equal(1, button.ClickCount);
    }
    /// <summary>Quick clicks that all fall inside one frame: each is a press and a release, taken frame by frame in order.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    public void clicks_inside_one_frame_each_press_and_release(bool onButton, int clicks)
    {
        var button = Button(ButtonAt);
        var handler = WorldHandler();
        var at = onButton ? ButtonAt : ScreenMiddle;
        // Starts from a raised pointer already at the target, so the first edge of the burst is a
        // real press.
        Pointer(at, down: false);
        int presses = 0;

        _input.Burst(Enumerable.Range(0, clicks).SelectMany(_ => new[] { new PointerEdge(true, at), new PointerEdge(false, at) }).ToArray());
        // Each edge takes a frame of its own: 3 clicks are 6 edges, and the loop runs 8 frames.
        // The two spare frames would expose an extra press or click.
        for (int frame = 0; frame < 2 * clicks + 2; frame++)
        {
            _engine.Frames(1, 1 / 60f);
            if (_engine.Input.RawPrimaryPressed) presses++;
        }

        Assert.Equal(clicks, presses);
        Assert.Equal(onButton ? clicks : 0, button.ClickCount);
        // Two clicks on the world expect down, held, released twice over; clicks on the button
        // leave the handler's log empty.
        var world = Enumerable.Repeat<string[]>(["down", "held", "released"], onButton ? 0 : clicks).SelectMany(x => x);
        Assert.Equal(world, handler.Log);
        Assert.False(_engine.Input.PrimaryHeld);
    }

    [Fact]
    public void drag_inside_one_frame_starts_where_it_was_pressed_and_ends_where_it_was_released()
    {
        var handler = WorldHandler();
        var end = ScreenMiddle + new Vector2(400, 0);
        Pointer(ScreenMiddle, down: false);

        _input.Burst(new PointerEdge(true, ScreenMiddle), new PointerEdge(false, end));
        _engine.Frames(1, 1 / 60f);
        Assert.Equal(["down", "held"], handler.Log);
        // The release edge is already queued, but this frame still shows the press point; the end
        // point appears only with the release in the next frame.
        Assert.Equal(ScreenMiddle, _engine.Input.Position);
        _engine.Frames(1, 1 / 60f);

        Assert.Equal(["down", "held", "released"], handler.Log);
        Assert.True(_engine.Input.PrimaryReleased);
        Assert.Equal(end, _engine.Input.Position);
    }

    /// <summary>
    /// A freshly shown page holds the pointer back for 0.4 s of real time (24 frames here), whatever the game's
    /// clock does: the pause popup stops it.
    /// </summary>
    [Theory]
    [InlineData(1f, 6, 0)]
    [InlineData(1f, 30, 1)]
    [InlineData(0f, 6, 0)]
    [InlineData(0f, 30, 1)]
    public void fresh_page_ignores_presses_for_a_moment_of_real_time(float timeScale, int framesOpen, int clicks)
    {
        var page = Panel(ButtonAt, new Vector2(800, 600));
        page.AddComponent<UiPressGuard>();
        var button = Button(ButtonAt, page);
        // Hidden once its content is built, so that the later SetActive(true) is the moment the
        // page is freshly shown.
        page.SetActive(false);
        // A scale of 0 stops the game's clock; the rows with 0 must match those with 1, which
        // shows that the guard counts real time.
        _engine.Time.TimeScale = timeScale;
        Pointer(ButtonAt, down: false);

        page.SetActive(true);
        // At 1/60 s a frame, 6 frames are 0.1 s and the press is ignored, while 30 frames are 0.5
        // s and it clicks. With 6, even the release comes within the 24 guarded frames.
        Pointer(ButtonAt, down: false, frames: framesOpen);
        Pointer(ButtonAt, down: true, frames: 2);
        Pointer(ButtonAt, down: false);

        Assert.Equal(clicks, button.ClickCount);
    }
}
