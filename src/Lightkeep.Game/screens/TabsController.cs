using Lightkeep.Engine;

namespace Lightkeep.Screens;

/// <summary>Brings a tabbed panel's page to the front by moving it to a fixed sibling position.</summary>
public sealed class TabsController : Behaviour
{
    /// <summary>The sibling position a page moves to; the last position draws it above the others.</summary>
    public int tabCount;

    public void SetTabFront(GameObject tabObject) => tabObject.Transform.SetSiblingIndex(tabCount);
}

/// <summary>
/// Remembers the window's pixel size on its first frame and whenever it changes. The fitting itself is the
/// engine's letterboxed portrait view; nothing here scales the roots.
/// </summary>
// stays as the game scene's named screen-fit controller though the engine now does the fitting
public sealed class WorldScreenScaler : Behaviour
{
    public GameObject? WorldObject;
    public GameObject? CanvasObject;

    public int CachedWidth { get; private set; }
    public int CachedHeight { get; private set; }

    public override void Update()
    {
        if (Engine.ScreenWidth != CachedWidth || Engine.ScreenHeight != CachedHeight) Refresh();
    }

    public void Refresh()
    {
        CachedWidth = Engine.ScreenWidth;
        CachedHeight = Engine.ScreenHeight;
    }
}
