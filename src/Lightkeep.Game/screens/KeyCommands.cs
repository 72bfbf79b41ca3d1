using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Screens;

/// <summary>
/// The keys a scene answers. Escape is "back": it closes the topmost open popup (the popups are listed topmost
/// first) and only with nothing open does the scene's own Escape run (a run pauses; the menu does nothing, so
/// Escape never quits). Space pauses and continues, the speed key presses the ×2 button as a click would, and
/// M mutes. F11 belongs to the window, not to a scene: the desktop host handles it.
/// </summary>
public sealed class KeyCommands : Behaviour
{
    public const string BackKey = "Escape";
    public const string PauseKey = "Space";
    public const string SpeedKey = "F";
    public const string MuteKey = "M";

    private readonly List<Popup> _popups = new();

    /// <summary>What Escape does with nothing open.</summary>
    public Action? EscapeWithNothingOpen;
    /// <summary>What Space does with nothing open.</summary>
    public Action? SpaceWithNothingOpen;
    /// <summary>The ×2 speed button the speed key presses.</summary>
    public UiButton? SpeedButton;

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
        if (Input.KeyPressed(SpeedKey)) Speed();
        if (Input.KeyPressed(MuteKey)) Mute();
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

    /// <summary>Presses the speed button only where a click on it would land: shown, enabled and not covered.</summary>
    private void Speed()
    {
        var button = SpeedButton;
        if (button == null || !button.IsAttached || !button.GameObject.ActiveInHierarchy || !button.Interactable) return;
        if (Engine.Ui.HitTest(button.ScreenRect.Center) != button.GameObject) return;
        button.Press();
    }

    private void Mute()
    {
        GameServices.Settings.Mute = !GameServices.Settings.Mute;
        SettingsEffects.Changed(Engine);
    }
}
