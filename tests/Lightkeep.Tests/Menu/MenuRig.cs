/*
 * Extends GameHost with lookups by object name that throw with the missing name, so a renamed
 * object fails at the lookup and not later on a null. Text, Menu and Press all go through these
 * lookups. Sound counts come from the host's played keys.
 */
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Services;
using Lightkeep.Tests.Game;
using Lightkeep.Screens;

namespace Lightkeep.Tests.Menu;

/// <summary>Finding and pressing things in the real menu scene.</summary>
internal static class MenuRig
{
    public static GameObject Get(this GameHost host, string name) =>
        host.Engine.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene");

    public static T Get<T>(this GameHost host, string name) where T : class =>
        host.Get(name).GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);

    public static MenuController Menu(this GameHost host) => host.Get<MenuController>("MenuController");

    public static string Text(this GameHost host, string name) => host.Get<UiText>(name).Text;

    /// <summary>Presses a button as a click would, and lets the frame that follows run.</summary>
    public static void Press(this GameHost host, string name)
    {
        // The component's Press is called directly, so an inactive or disabled button is ruled out
        // first; otherwise a test could press what a player cannot.
        var button = host.Get<UiButton>(name);
        Assert.True(button.Interactable && button.GameObject.ActiveInHierarchy, name + " cannot be pressed");
        button.Press();
        host.RunFrames(1);
    }

    public static int Count(this GameHost host, string sound) => host.PlayedKeys().Count(k => k == sound);

    /// <summary>
    /// Reads the static ad service, hence no host parameter.
    /// </summary>
    public static int Reported(string name) => GameServices.Ads.CustomEvents.Count(e => e == name);
}
