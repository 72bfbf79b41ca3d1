using Lightkeep.Engine;
using Lightkeep.Services;

namespace Lightkeep.Core;

/// <summary>Loads the current world (the day shown on screen) and shows the decoration set that belongs to it.</summary>
public sealed class WorldGameController : Behaviour
{
    /// <summary>The world being played, 1-based.</summary>
    public static int WORLD_NUMBER = 1;

    public GameObject? _propesWorld1;
    public GameObject? _propesWorld2;

    public override void Awake()
    {
        UpdateWorldNumber();
        // every fourth world is a dusk day
        bool firstSet = WORLD_NUMBER % 4 != 0;
        _propesWorld1?.SetActive(firstSet);
        _propesWorld2?.SetActive(!firstSet);
    }

    /// <summary>Reads the current world from the store, creating the key with world 1 when it is missing.</summary>
    public static void UpdateWorldNumber()
    {
        var store = GameServices.Store;
        WORLD_NUMBER = 1;
        if (!store.HasKey(ConstKeys.CURRENT_WORLD_NUMBER))
        {
            store.SetInt(ConstKeys.CURRENT_WORLD_NUMBER, WORLD_NUMBER);
            return;
        }
        WORLD_NUMBER = store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER);
    }

    internal static void ResetStatics() => WORLD_NUMBER = 1;
}
