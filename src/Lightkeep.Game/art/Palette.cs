/*
 * Holds the shared colours that drawing code reads by name, so editing one value recolours every
 * symbol that uses it. The fields are static and read-only: each is set once, when the class is
 * initialised, and can't be reassigned afterwards. Related shades form families, and a change to
 * one member usually calls for a matching change to its neighbours.
 */
using Lightkeep.Engine;

namespace Lightkeep.Art;

/// <summary>The game's colours, in one place so every screen looks like one game.</summary>
public static class Palette
{
    public static readonly Color Grass1 = Color.FromHex("#6DBE5A");
    public static readonly Color Grass2 = Color.FromHex("#5AAE4C");
    public static readonly Color Path = Color.FromHex("#E8D8A8");
    public static readonly Color FlowerYellow = Color.FromHex("#FFD86B");
    public static readonly Color FlowerPink = Color.FromHex("#FF8FA3");
    /// <summary>
    /// The dusk grasses lower red and green but raise blue, while the dusk path lowers all three
    /// channels.
    /// </summary>
    public static readonly Color DuskGrass1 = Color.FromHex("#4F8F6A");
    public static readonly Color DuskGrass2 = Color.FromHex("#44805E");
    public static readonly Color DuskPath = Color.FromHex("#CDB98A");
    public static readonly Color Lantern = Color.FromHex("#FFC857");

    // the keep, on the menu's hill and at the foot of the field alike
    public static readonly Color KeepStone = Color.FromHex("#AEB6C8");
    /// <summary>
    /// The three stones step down in brightness and keep blue as the strongest channel, so they
    /// read as one material in different light.
    /// </summary>
    public static readonly Color KeepStoneShade = Color.FromHex("#8089A0");
    public static readonly Color KeepStoneDark = Color.FromHex("#5F6781");
    public static readonly Color KeepRoof = Color.FromHex("#2B3A63");
    public static readonly Color KeepRoofLight = Color.FromHex("#3A4D84");
    public static readonly Color KeepDoor = Color.FromHex("#7A4E2D");
    public static readonly Color KeepDoorDark = Color.FromHex("#3B2F2F");

    public static readonly Color Panel = Color.FromHex("#1E2A4A");
    /// <summary>
    /// Same value as KeepRoof but a separate field, so changing one leaves the other alone.
    /// </summary>
    public static readonly Color PanelLight = Color.FromHex("#2B3A63");
    public static readonly Color Rim = Color.FromHex("#F2C14E");
    /// <summary>
    /// Black at alpha 89 of 255, about 35 %; Dim below is about 55 %.
    /// </summary>
    public static readonly Color Shadow = new(0, 0, 0, 89);
    public static readonly Color Dim = new(0, 0, 0, 140);

    /// <summary>
    /// In each of the three button families the bottom is lighter than the top and the outline is a
    /// dark shade of the same hue.
    /// </summary>
    public static readonly Color PrimaryTop = Color.FromHex("#FF9F1C");
    public static readonly Color PrimaryBottom = Color.FromHex("#FFBF47");
    public static readonly Color PrimaryOutline = Color.FromHex("#7A3E00");
    public static readonly Color SecondaryTop = Color.FromHex("#2EC4B6");
    public static readonly Color SecondaryBottom = Color.FromHex("#5EE0D3");
    public static readonly Color SecondaryOutline = Color.FromHex("#0F5E57");
    public static readonly Color DangerTop = Color.FromHex("#FF5C7A");
    public static readonly Color DangerBottom = Color.FromHex("#FF8AA0");
    public static readonly Color DangerOutline = Color.FromHex("#7A1030");

    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldRim = Color.FromHex("#E0A800");
    public static readonly Color Gem = Color.FromHex("#C86BFA");
    public static readonly Color GemFacet = Color.FromHex("#7B2FBE");
    public static readonly Color Health = Color.FromHex("#FF4D6D");
    public static readonly Color TextOutline = Color.FromHex("#14213D");
    public static readonly Color QuestGoal = Color.FromHex("#00FF90");
    public static readonly Color Letterbox = Color.FromHex("#0F1629");
}
