/*
 * Runs the settings screen: it changes the shared GameSettings, applies them to the running game
 * and stores them. Switches go through Toggle, which applies and saves in one step, while a
 * SettingSlider applies during the drag and saves when it is released. The display is polled:
 * Refresh copies the settings into the switches and the sliders read theirs through Get, so
 * changes made elsewhere show up too. Whether a view is open is read from its object's active
 * state. The object references must be assigned, and BindSliders called, before the screen is
 * used.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lightkeep.Audio;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>
/// The settings screen, the same in the menu and in a run: volumes, mute, fullscreen, reduced motion and the
/// event log with a view of what it has recorded. Every change applies at once and is written to settings.json.
/// </summary>
public sealed class SettingsController : Behaviour
{
    /// <summary>
    /// Both the number of lines requested from the log and what the text box in the log view has to
    /// hold.
    /// </summary>
    public const int RecordedLinesShown = 18;

    public GameObject _fade = null!;
    public GameObject _panel = null!;
    public GameObject _logView = null!;
    public GameObject _keysView = null!;
    public UiText _logLines = null!;
    public UiText _logState = null!;
    public SettingSlider _master = null!;
    public SettingSlider _effects = null!;
    public SettingSlider _music = null!;
    public ToggleGraphic _mute = null!;
    public ToggleGraphic _fullscreen = null!;
    public ToggleGraphic _reducedMotion = null!;
    public ToggleGraphic _eventLog = null!;

    /// <summary>
    /// Whether the dim was already showing when the screen opened, so that Close can leave it as it
    /// was found.
    /// </summary>
    private bool _fadeWasOn;

    /// <summary>
    /// Looked up at each use instead of being stored, so the slider callbacks work on whatever
    /// settings object the services hold at that moment.
    /// </summary>
    private static GameSettings Settings => GameServices.Settings;

    public bool IsOpen => _panel.ActiveSelf;
    public bool IsLogOpen => _logView.ActiveSelf;
    public bool IsKeysOpen => _keysView.ActiveSelf;

    /// <summary>Points the sliders at their settings (the panel may stay hidden, and unwoken, for a long time).</summary>
    public void BindSliders()
    {
        // Set runs for each new value during a drag, so it only applies the volume. Writing the
        // file is left to Committed, which comes once on release. The other two sliders follow the
        // same split.
        _master.Get = () => Settings.MasterVolume;
        _master.Set = v => { Settings.MasterVolume = v; Apply(); };
        _master.Committed = Save;
        _effects.Get = () => Settings.EffectsVolume;
        _effects.Set = v => { Settings.EffectsVolume = v; Apply(); };
        _effects.Committed = Save;
        _music.Get = () => Settings.MusicVolume;
        _music.Set = v => { Settings.MusicVolume = v; Apply(); };
        _music.Committed = Save;
    }

    /// <summary>
    /// Keeps the switches right when a setting changes without a click here, as with the mute and
    /// fullscreen keys.
    /// </summary>
    public override void Update() => Refresh();

    public void Open()
    {
        Play(SoundNames.Button);
        // Must be read before the next line turns the dim on, or Close would take it for someone
        // else's and leave it showing.
        _fadeWasOn = _fade.ActiveSelf;
        _fade.SetActive(true);
        _logView.SetActive(false);
        _keysView.SetActive(false);
        _panel.SetActive(true);
        // Comes after the panel is activated, because Refresh returns at once while it is hidden.
        Refresh();
    }

    public void Close()
    {
        Play(SoundNames.ButtonConfirm);
        // The two views are hidden separately because they are not children of the panel when the
        // builder makes them, so hiding the panel alone would leave them on screen.
        _logView.SetActive(false);
        _keysView.SetActive(false);
        _panel.SetActive(false);
        // a popup beneath (the pause popup) keeps its dim
        if (!_fadeWasOn) _fade.SetActive(false);
    }

    public void ToggleMute() => Toggle(s => s.Mute = !s.Mute);
    public void ToggleFullscreen() => Toggle(s => s.Fullscreen = !s.Fullscreen);
    public void ToggleReducedMotion() => Toggle(s => s.ReducedMotion = !s.ReducedMotion);
    public void ToggleEventLog() => Toggle(s => s.EventLogEnabled = !s.EventLogEnabled);

    /// <summary>Shows the last lines of the event log, as written on disk.</summary>
    public void OpenLog()
    {
        Play(SoundNames.Button);
        // Read once per opening: lines recorded while the view is showing appear the next time it
        // is opened.
        var lines = GameServices.Analytics.ReadLastLines(RecordedLinesShown);
        _logLines.Text = lines.Count == 0 ? "Nothing has been recorded yet." : string.Join("\n", lines.Select(Readable));
        _logState.Text = Settings.EventLogEnabled
            ? "The event log is on."
            : "The event log is off: nothing new is recorded.";
        _logView.SetActive(true);
    }

    public void CloseLog()
    {
        Play(SoundNames.ButtonConfirm);
        _logView.SetActive(false);
    }

    /// <summary>Lists the keys and what each does.</summary>
    public void OpenKeys()
    {
        Play(SoundNames.Button);
        _keysView.SetActive(true);
    }

    public void CloseKeys()
    {
        Play(SoundNames.ButtonConfirm);
        _keysView.SetActive(false);
    }

    /// <summary>Escape: the log or keys view first, then the screen.</summary>
    public void Back()
    {
        // Closes one level per call, so from an open log it takes two calls to leave the settings.
        if (IsLogOpen) CloseLog();
        else if (IsKeysOpen) CloseKeys();
        else Close();
    }

    /// <summary>One logged line as the player reads it: the time of day and the event's name.</summary>
    public static string Readable(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // A missing name, or one that is not a string, becomes empty text, and the line still
            // shows its time.
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
            string time = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
            // A time without a zone is taken as UTC and then shown in the computer's zone:
            // 10:00:00 reads 12:00:00 at UTC+2. If it cannot be parsed, the text stays as logged.
            if (DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                time = at.ToLocalTime().ToString("MMM d  HH:mm:ss", CultureInfo.InvariantCulture);
            return time + "   " + name;
        }
        catch (JsonException)
        {
            // A line that is not valid JSON, such as one cut off halfway, is shown raw, so it does
            // not stop the rest of the list.
            return line;
        }
    }

    /// <summary>
    /// The order matters: the setting changes first, then the game follows it, then it is stored,
    /// and last the switch is redrawn without waiting for the next update.
    /// </summary>
    private void Toggle(Action<GameSettings> change)
    {
        Play(SoundNames.Button);
        change(Settings);
        Apply();
        Save();
        Refresh();
    }

    private void Apply() => SettingsEffects.Apply(Engine, Settings);

    private static void Save() => GameServices.SaveSettings();

    /// <summary>
    /// Covers only the switches; the sliders update their own knob and label.
    /// </summary>
    private void Refresh()
    {
        if (!IsOpen) return;
        _mute.On = Settings.Mute;
        _fullscreen.On = Settings.Fullscreen;
        _reducedMotion.On = Settings.ReducedMotion;
        _eventLog.On = Settings.EventLogEnabled;
    }

    /// <summary>
    /// Stays silent when there is no audio controller, so the screen works without one.
    /// </summary>
    private static void Play(string key) => AudioController.Instance?.Play(key, false);
}

/// <summary>
/// A 0..1 slider: pressing the track anywhere and dragging sets the value live; letting go commits it (once).
/// </summary>
public sealed class SettingSlider : Behaviour
{
    public UiButton? Track;
    public SliderGraphic? Graphic;
    public UiText? ValueLabel;
    public Func<float> Get = () => 0f;
    public Action<float> Set = _ => { };
    public Action? Committed;

    /// <summary>
    /// True from the first update with the track held until the release has been handled; it is
    /// what turns the release into a single commit.
    /// </summary>
    private bool _dragging;

    public override void Update()
    {
        if (Track == null) return;
        // The press must belong to this track, so holding another button with the pointer over the
        // slider changes nothing.
        bool held = Input.PrimaryHeld && Input.PressedButton == Track;
        if (held)
        {
            var rect = Track.ScreenRect;
            // The distance the knob's centre can travel, one radius short at both ends: 312 for a
            // track 380 wide. The minimum of 1 prevents division by zero on a very narrow track.
            float inner = Math.Max(1f, rect.Width - SliderGraphic.KnobRadius * 2);
            float v = Math.Clamp((Input.Position.X - rect.X - SliderGraphic.KnobRadius) / inner, 0f, 1f);
            // whole percents, so the stored value reads as the label does
            v = MathF.Round(v * 100f) / 100f;
            // Skips the setter while the pointer rests, so the settings are not applied again on
            // every held update.
            if (v != Get()) Set(v);
            // Set even when the value did not change, so a plain press also ends in a commit.
            _dragging = true;
        }
        else if (_dragging)
        {
            _dragging = false;
            Committed?.Invoke();
        }
        // Read back after a possible Set, so the knob and label show what the setting holds,
        // including changes made elsewhere.
        float value = Get();
        if (Graphic != null) Graphic.Value = value;
        if (ValueLabel != null) ValueLabel.Text = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>A slider's groove, gold fill and knob.</summary>
public sealed class SliderGraphic : UiGraphic
{
    /// <summary>
    /// Shared with SettingSlider's pointer arithmetic; if the two used different radii, the knob
    /// would drift from the pointer.
    /// </summary>
    public const float KnobRadius = 34f;
    public float Value { get; set; }

    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        float cy = rect.Center.Y;
        // The groove runs 14 past the knob centre's two end positions, which is also its corner
        // radius. On a track 380 wide it spans 20 to 360.
        var groove = new RectF(rect.X + KnobRadius - 14, cy - 14, rect.Width - KnobRadius * 2 + 28, 28);
        r.FillRoundedRect(groove.Inflate(4), 18, ctx.Apply(Art.Palette.Panel.Darken(0.4f)));
        r.FillRoundedRect(groove, 14, ctx.Apply(Art.Palette.Panel.Darken(0.2f)));
        float x = rect.X + KnobRadius + Math.Clamp(Value, 0f, 1f) * (rect.Width - KnobRadius * 2);
        // At value 0 the fill is still 14 wide, but the knob, with its radius of 34, covers it.
        if (x - groove.X > 4)
            r.FillRoundedRect(groove with { Width = x - groove.X }, 14, ctx.Apply(Art.Palette.Gold));
        var knob = new Vector2(x, cy);
        r.FillCircle(knob + new Vector2(0, 6), KnobRadius, ctx.Apply(new Color(0, 0, 0, 80)));
        r.FillCircle(knob, KnobRadius + 5, ctx.Apply(Art.Palette.PrimaryOutline));
        r.FillCircleGradient(knob, KnobRadius, ctx.Apply(Art.Palette.PrimaryBottom), ctx.Apply(Art.Palette.PrimaryTop));
        r.FillCircle(knob + new Vector2(-10, -10), 9, ctx.Apply(new Color(255, 255, 255, 150)));
    }
}

/// <summary>An on/off switch: teal with the knob right when on, slate with the knob left when off.</summary>
public sealed class ToggleGraphic : UiGraphic
{
    public bool On { get; set; }

    public override void DrawUi(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        float radius = rect.Height / 2;
        r.FillRoundedRect(rect.Offset(0, 6), radius, ctx.Apply(new Color(0, 0, 0, 80)));
        r.FillRoundedRect(rect.Inflate(5), radius + 5, ctx.Apply(On ? Art.Palette.SecondaryOutline : Art.Palette.Panel.Darken(0.45f)));
        r.FillRoundedRect(rect, radius, ctx.Apply(On ? Art.Palette.SecondaryTop : Color.FromHex("#59627A")));
        string text = On ? "ON" : "OFF";
        float size = rect.Height * 0.4f;
        var m = r.MeasureText(FontKind.Title, text, size);
        // The word stands in the half the knob leaves free. OFF is placed from the right edge, so
        // its measured width is subtracted; ON starts from the left.
        float tx = On ? rect.X + radius * 0.6f : rect.Right - radius * 0.6f - m.X;
        r.DrawText(FontKind.Title, text, new Vector2(tx, rect.Center.Y - m.Y / 2), size, ctx.ApplyText(On ? Color.White : Color.FromHex("#D0D3D8")));
        // The centre sits one radius in from the end, and the disc is 8 smaller than that radius,
        // which leaves an even rim.
        var knob = new Vector2(On ? rect.Right - radius : rect.X + radius, rect.Center.Y);
        r.FillCircle(knob, radius - 8, ctx.Apply(Color.White));
        r.FillCircle(knob + new Vector2(0, 4), radius - 16, ctx.Apply(Color.FromHex("#E9EDF5")));
    }
}
