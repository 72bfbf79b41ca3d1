using System.Numerics;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>
/// The keys a scene answers. Escape is "back": it closes the topmost open popup (the popups are listed topmost
/// first) and only with nothing open does the scene's own Escape run (a run pauses; the menu does nothing, so
/// Escape never quits). Space pauses and continues, and M mutes. The other keys stand for clicks and go through
/// the click's own path (<see cref="Engine.Input.PointerInput.PressAsClick"/>), so they play its sound and meet
/// its guards: F presses ×2, B presses BUILD, 1–3 the level-up cards' CHOOSE in order, Tab and the arrow keys
/// move the focus over the topmost screen's buttons, and Enter presses the focused button, or with no focus
/// shown the screen's main one. F11 belongs to the window, not to a scene: the desktop host handles it.
/// </summary>
public sealed class KeyCommands : Behaviour
{
    public const string BackKey = "Escape";
    public const string PauseKey = "Space";
    public const string SpeedKey = "F";
    public const string MuteKey = "M";
    public const string BuildKey = "B";
    public const string ConfirmKey = "Enter";
    public const string FocusKey = "Tab";
    public static readonly string[] CardKeys = ["1", "2", "3"];
    private static readonly (string Key, Vector2 Direction)[] Arrows =
        [("Left", -Vector2.UnitX), ("Right", Vector2.UnitX), ("Up", -Vector2.UnitY), ("Down", Vector2.UnitY)];

    private readonly List<Popup> _popups = new();

    /// <summary>What Escape does with nothing open.</summary>
    public Action? EscapeWithNothingOpen;
    /// <summary>What Space does with nothing open.</summary>
    public Action? SpaceWithNothingOpen;
    /// <summary>The ×2 speed button the speed key presses.</summary>
    public UiButton? SpeedButton;
    /// <summary>The BUILD button B presses.</summary>
    public UiButton? BuildButton;
    /// <summary>The level-up cards' buttons in order, for 1, 2 and 3.</summary>
    public IReadOnlyList<UiButton> CardButtons = [];

    private readonly record struct Popup(Func<bool> IsOpen, Action Close, bool SpaceCloses);

    /// <summary>Adds a popup below those added before it. <paramref name="spaceCloses"/>: Space closes it too (the pause popup).</summary>
    public KeyCommands Add(Func<bool> isOpen, Action close, bool spaceCloses = false)
    {
        _popups.Add(new Popup(isOpen, close, spaceCloses));
        return this;
    }

    /// <summary>The topmost open popup's index, or −1.</summary>
    public int TopmostOpen()
    {
        for (int i = 0; i < _popups.Count; i++)
            if (_popups[i].IsOpen()) return i;
        return -1;
    }

    public override void Update()
    {
        if (Input.KeyPressed(BackKey)) Back();
        else if (Input.KeyPressed(PauseKey)) Space();
        if (Input.KeyPressed(SpeedKey)) Input.PressAsClick(SpeedButton);
        if (Input.KeyPressed(MuteKey)) Mute();
        if (Input.KeyPressed(BuildKey)) Input.PressAsClick(BuildButton);
        for (int i = 0; i < CardKeys.Length && i < CardButtons.Count; i++)
            if (Input.KeyPressed(CardKeys[i])) Input.PressAsClick(CardButtons[i]);
        var focus = Engine.Ui.Focus;
        if (Input.KeyPressed(FocusKey)) focus.Next();
        foreach (var (key, direction) in Arrows)
            if (Input.KeyPressed(key)) focus.Move(direction);
        if (Input.KeyPressed(ConfirmKey)) Input.PressAsClick(focus.Focused ?? focus.Main());
    }

    public void Back()
    {
        int top = TopmostOpen();
        if (top >= 0) _popups[top].Close();
        else EscapeWithNothingOpen?.Invoke();
    }

    public void Space()
    {
        int top = TopmostOpen();
        if (top < 0) SpaceWithNothingOpen?.Invoke();
        else if (_popups[top].SpaceCloses) _popups[top].Close();
    }

    private void Mute()
    {
        GameServices.Settings.Mute = !GameServices.Settings.Mute;
        SettingsEffects.Changed(Engine);
    }
}
