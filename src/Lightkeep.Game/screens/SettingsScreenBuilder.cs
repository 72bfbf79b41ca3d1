/*
 * Assembles the settings panel with its log and keys views, and hands back the controller that
 * runs them. The widgets come first, with empty click handlers, because the controller needs
 * references to them; once it exists, the sliders are bound and the handlers replaced. Everything
 * starts hidden until the controller's Open, apart from a shared dim, which is left as the caller
 * has it. The private helpers make the repeated pieces, and positions are measured from the
 * parent's centre with y growing downward.
 */
using System.Numerics;
using Lightkeep.Art;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>
/// Builds the settings screen on a canvas: a navy panel with three volume sliders, four switches and the
/// event log's "what is recorded" view. Built last on its canvas so it covers every other popup.
/// </summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// Names the panel's object, which also carries the controller.
    /// </summary>
    public const string PanelName = "SettingsPanel";
    public const string RecordedInfo =
        "The event log keeps the time and the name of moments in the game (a day started, a panel opened, " +
        "a video watched) in analytics.jsonl in the game's data folder. Nothing is sent anywhere.";

    /// <summary>The keyboard, as the keys view lists it: the key, then what it does.</summary>
    public static readonly (string Key, string Does)[] KeyList =
    [
        ("Esc", "Back: close the top popup, or pause"),
        ("Space", "Pause and continue"),
        ("Enter", "Press the focused or main button"),
        ("Tab", "Move the focus; the arrow keys too"),
        ("B", "BUILD"),
        ("1  2  3", "Choose a level-up card"),
        ("F", "×2 speed"),
        ("M", "Mute and unmute"),
        ("F11", "Fullscreen"),
    ];

    private static readonly Color SubText = Color.FromHex("#C9D3F2");
    /// <summary>
    /// Used for the panel and both views, which stand at the same position, so an open view covers
    /// the panel exactly.
    /// </summary>
    private static readonly Vector2 PanelSize = new(960, 1500);
    // the section headings: 28 px on the smallest window, in the gaps between the rows
    private const float HeadingSize = 56, HeadingHeight = 70;

    /// <summary>
    /// Call it after the canvas's other popups have been built, since later children cover earlier
    /// ones. Pass a shared fade when the canvas already has a dim; without one a separate dim is
    /// created here.
    /// </summary>
    public static SettingsController Build(GameObject canvas, GameObject? sharedFade = null)
    {
        var fade = sharedFade ?? UiFactory.Dim(canvas, "SettingsFade");
        // Only a dim created here is hidden. A shared one may be in use by another popup at this
        // moment.
        if (sharedFade == null) fade.SetActive(false);
        var panel = UiFactory.Panel(canvas, PanelName, new Vector2(0, -20), PanelSize);
        Ribbon(panel, "Settings", -750);
        // The empty handler is a placeholder, as for the other buttons here: the controller does
        // not exist yet, and the real one is assigned at the end of the method.
        var close = UiFactory.Button(panel, "SettingsCloseButton", "", new Vector2(430, -700), new Vector2(110, 110), () => { }, ButtonStyle.Danger);
        Icon(close.GameObject, "Icon", HudIconKind.Close, Vector2.Zero, 56);

        // Headings line up with the rows' left edge at -440: here -220 minus half of 440, and
        // under "Screen and motion" -120 minus half of 640. A new width needs a new centre.
        UiFactory.Label(panel, "SoundHeading", "Sound", new Vector2(-220, -590), new Vector2(440, HeadingHeight), HeadingSize, FontKind.Title, Palette.Rim, TextAlign.Left, outline: true, role: TextRole.Heading);
        // Rows are 110 high, so the slider steps of 120 leave gaps of 10 and the switch steps of
        // 130 leave gaps of 20.
        var master = Slider(panel, "MasterVolume", "Master volume", -490);
        var effects = Slider(panel, "EffectsVolume", "Effects", -370);
        var music = Slider(panel, "MusicVolume", "Music", -250);
        var mute = Switch(panel, "Mute", "Mute", "M mutes and unmutes anywhere", -120, out var muteButton);

        UiFactory.Label(panel, "ScreenHeading", "Screen and motion", new Vector2(-120, 10), new Vector2(640, HeadingHeight), HeadingSize, FontKind.Title, Palette.Rim, TextAlign.Left, outline: true, role: TextRole.Heading);
        // Shares the heading's line: the heading's box ends at x 200 and this button begins at
        // 230.
        var keys = UiFactory.Button(panel, "KeysButton", "KEYS", new Vector2(330, 10), new Vector2(200, 84), () => { }, ButtonStyle.Secondary, 40);
        var fullscreen = Switch(panel, "Fullscreen", "Fullscreen", "F11 switches too", 120, out var fullscreenButton);
        var reduced = Switch(panel, "ReducedMotion", "Reduced motion", "Punches and shakes stay still", 250, out var reducedButton);

        UiFactory.Label(panel, "PrivacyHeading", "Privacy", new Vector2(-220, 380), new Vector2(440, HeadingHeight), HeadingSize, FontKind.Title, Palette.Rim, TextAlign.Left, outline: true, role: TextRole.Heading);
        var eventLog = Switch(panel, "EventLog", "Event log", "Kept on this computer only", 500, out var eventLogButton);
        var recorded = UiFactory.Button(panel, "WhatIsRecordedButton", "WHAT IS RECORDED", new Vector2(0, 650), new Vector2(600, 110), () => { }, ButtonStyle.Secondary, 44);

        // Both views are built on the canvas after the panel, so they lie over it and are not
        // hidden along with it.
        var log = LogView(canvas, out var logLines, out var logState, out var logBack);
        var keysView = KeysView(canvas, out var keysBack);
        // Hidden before the controller is added, so the controller's object is inactive from the
        // start and its setup cannot depend on having been woken.
        panel.SetActive(false);
        log.SetActive(false);
        keysView.SetActive(false);

        // The callback fills in the references. A widget added to the controller must be assigned
        // here too, or it stays null until its first use fails.
        var controller = panel.AddComponent<SettingsController>(c =>
        {
            c._fade = fade;
            c._panel = panel;
            c._logView = log;
            c._keysView = keysView;
            c._logLines = logLines;
            c._logState = logState;
            c._master = master;
            c._effects = effects;
            c._music = music;
            c._mute = mute;
            c._fullscreen = fullscreen;
            c._reducedMotion = reduced;
            c._eventLog = eventLog;
        });
        // Needs the three sliders assigned above. Until it runs, their default getters return 0
        // and their setters do nothing.
        controller.BindSliders();

        // Replaces the placeholder handlers. A button left out of this list can still be pressed
        // but does nothing.
        close.OnClick = controller.Close;
        muteButton.OnClick = controller.ToggleMute;
        fullscreenButton.OnClick = controller.ToggleFullscreen;
        reducedButton.OnClick = controller.ToggleReducedMotion;
        eventLogButton.OnClick = controller.ToggleEventLog;
        recorded.OnClick = controller.OpenLog;
        logBack.OnClick = controller.CloseLog;
        keys.OnClick = controller.OpenKeys;
        keysBack.OnClick = controller.CloseKeys;
        return controller;
    }

    /// <summary>
    /// Makes one row from y -55 to +55 around the given centre. The row's background is created
    /// first so that the caption, track and value are drawn over it.
    /// </summary>
    private static SettingSlider Slider(GameObject panel, string name, string caption, float y)
    {
        Row(panel, name + "Row", y);
        UiFactory.Label(panel, name + "Caption", caption, new Vector2(-250, y), new Vector2(340, 70), 40, FontKind.Bold, Color.White, TextAlign.Left, role: TextRole.Label);
        // the track leaves the value room to end inside its row
        var track = UiFactory.Node(panel, name + "Slider", new Vector2(100, y), new Vector2(380, 90));
        // The graphic, the button and the slider share one node and so one rectangle, which keeps
        // the pressed position and the drawn knob in step.
        var graphic = track.AddComponent<SliderGraphic>();
        var button = track.AddComponent<UiButton>();
        // The box spans x 300 to 420, between the track's end at 290 and the row's edge at 440.
        // The text is replaced by the slider's first update.
        var value = UiFactory.Label(panel, name + "Value", "100%", new Vector2(360, y), new Vector2(120, 60), 40, FontKind.Title, Color.White, TextAlign.Right, outline: true, role: TextRole.Label);
        return track.AddComponent<SettingSlider>(s => { s.Track = button; s.Graphic = graphic; s.ValueLabel = value; });
    }

    /// <summary>
    /// The button is returned through an out parameter because its handler can only be set once the
    /// controller exists; the graphic is what the controller refreshes.
    /// </summary>
    private static ToggleGraphic Switch(GameObject panel, string name, string caption, string hint, float y, out UiButton button)
    {
        Row(panel, name + "Row", y);
        UiFactory.Label(panel, name + "Caption", caption, new Vector2(-200, y - 20), new Vector2(440, 60), 40, FontKind.Bold, Color.White, TextAlign.Left, role: TextRole.Label);
        // The caption sits 20 above the row's centre and the hint 28 below it, so the two lines
        // share the row's height of 110.
        UiFactory.Label(panel, name + "Hint", hint, new Vector2(-200, y + 28), new Vector2(440, 40), 28, FontKind.Body, SubText, TextAlign.Left);
        var node = UiFactory.Node(panel, name + "Switch", new Vector2(320, y), new Vector2(200, 84));
        var graphic = node.AddComponent<ToggleGraphic>();
        button = node.AddComponent<UiButton>();
        return graphic;
    }

    /// <summary>
    /// Only the background strip. Call it before adding a row's contents, which would otherwise be
    /// covered.
    /// </summary>
    private static void Row(GameObject panel, string name, float y)
    {
        var row = UiFactory.Node(panel, name, new Vector2(0, y), new Vector2(880, 110));
        row.AddComponent<UiImage>(i => { i.Color = Palette.Panel.Darken(0.25f); i.CornerRadius = 30; });
    }

    /// <summary>
    /// The lines and the state are left empty here and filled by the controller at each opening, so
    /// the view carries no log content of its own.
    /// </summary>
    private static GameObject LogView(GameObject canvas, out UiText lines, out UiText state, out UiButton back)
    {
        var view = UiFactory.Panel(canvas, "RecordedView", new Vector2(0, -20), PanelSize);
        // A wider ribbon than the default 560, to give the longer title room.
        Ribbon(view, "What is recorded", -750, 760);
        var info = UiFactory.Label(view, "Info", RecordedInfo, new Vector2(0, -550), new Vector2(840, 200), 34, FontKind.Body, SubText);
        info.WordWrap = true;
        state = UiFactory.Label(view, "State", "", new Vector2(0, -410), new Vector2(840, 60), 36, FontKind.Bold, Palette.Rim);
        // Covers y -340 to 560, between the state line, which ends at -380, and the back button,
        // which begins at 590.
        var box = UiFactory.Node(view, "Lines", new Vector2(0, 110), new Vector2(860, 900));
        box.AddComponent<UiImage>(i => { i.Color = Palette.Panel.Darken(0.35f); i.CornerRadius = 26; i.OutlineColor = Palette.Rim.Darken(0.4f); i.OutlineWidth = 4; });
        UiFactory.Label(box, "Caption", "Last lines of the log", new Vector2(0, -400), new Vector2(800, 50), 30, FontKind.Bold, SubText);
        // The text area is 800 high, about 44 for each of the 18 lines the controller asks for at
        // size 32. Raising that count needs a taller box or smaller text.
        lines = UiFactory.Label(box, "Text", "", new Vector2(0, 30), new Vector2(800, 800), 32, FontKind.Body, Color.White, TextAlign.Left);
        // A short log starts under the caption instead of floating in the middle of the box.
        lines.VAlign = TextVAlign.Top;
        // Logged text is shown character by character, so anything in it that resembles markup
        // stays visible and has no effect.
        lines.RichText = false;
        back = UiFactory.Button(view, "RecordedBackButton", "BACK", new Vector2(0, 650), new Vector2(420, 120), () => { }, ButtonStyle.Primary, 56);
        return view;
    }

    private static GameObject KeysView(GameObject canvas, out UiButton back)
    {
        var view = UiFactory.Panel(canvas, "KeysView", new Vector2(0, -20), PanelSize);
        Ribbon(view, "Keys", -750);
        // Rows of 110 at steps of 128 leave gaps of 18. The nine keys end at y 509 (-570 + 8 × 128
        // + 55), above the back button's top at 590; a tenth row would reach 637 and overlap it.
        const float rowHeight = 128, firstRow = -570;
        for (int i = 0; i < KeyList.Length; i++)
        {
            float y = firstRow + i * rowHeight;
            var (key, does) = KeyList[i];
            Row(view, "KeyRow" + i, y);
            UiFactory.Label(view, "Key" + i, key, new Vector2(-300, y), new Vector2(240, 70), 40, FontKind.Title, Palette.Rim, outline: true, role: TextRole.Label);
            UiFactory.Label(view, "Does" + i, does, new Vector2(110, y), new Vector2(600, 70), 34, FontKind.Bold, Color.White, TextAlign.Left);
        }
        back = UiFactory.Button(view, "KeysBackButton", "BACK", new Vector2(0, 650), new Vector2(420, 120), () => { }, ButtonStyle.Primary, 56);
        return view;
    }

    /// <summary>
    /// With y at -750, half the panel's height, the ribbon is centred on the panel's top edge, one
    /// half above it and one half over it.
    /// </summary>
    private static void Ribbon(GameObject parent, string text, float y, float width = 560)
    {
        var ribbon = UiFactory.Node(parent, "Title", new Vector2(0, y), new Vector2(width, 130));
        ribbon.AddComponent<UiImage>(i => { i.Color = Palette.PrimaryTop; i.GradientBottom = Palette.PrimaryBottom; i.CornerRadius = 50; i.OutlineColor = Palette.PrimaryOutline; i.OutlineWidth = 6; i.Shadow = true; });
        // The label is 40 narrower than the ribbon, which keeps the text 20 clear of both ends.
        var label = UiFactory.Label(ribbon, "Label", text, Vector2.Zero, new Vector2(width - 40, 110), 70, FontKind.Title, Color.White, role: TextRole.Heading);
        label.OutlineColor = Palette.PrimaryOutline; label.OutlineWidth = 4; label.ShadowColor = Color.Transparent;
    }

    /// <summary>
    /// Draws an icon in a square of the given size; as a child of a button it is placed relative to
    /// that button's centre.
    /// </summary>
    private static GameObject Icon(GameObject parent, string name, HudIconKind kind, Vector2 at, float size)
    {
        var go = UiFactory.Node(parent, name, at, new Vector2(size, size));
        go.AddComponent<HudIcon>(i => i.Kind = kind);
        return go;
    }
}
