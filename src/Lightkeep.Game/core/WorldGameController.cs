using Lightkeep.Engine;
using Lightkeep.Engine.Storage;
using Lightkeep.Services;

namespace Lightkeep.Core;

/// <summary>Loads the current world (the day shown on screen) and shows the decoration set that belongs to it.</summary>
public sealed class WorldGameController : Behaviour
{
    /// <summary>The world being played, 1-based.</summary>
    public static int WORLD_NUMBER = 1;

    /// <summary>
    /// The last world: far beyond any career (a world takes minutes). Completing it leaves the player on it,
    /// since the save reads back no larger world number.
    /// </summary>
    public const int MaxWorld = 1_000_000;

    /// <summary>The world after <paramref name="world"/>, never past <see cref="MaxWorld"/>.</summary>
    public static int Next(int world) => Math.Min(world + 1, MaxWorld);

    public GameObject _propesWorld1 = null!;
    public GameObject _propesWorld2 = null!;

    public override void Awake()
    {
        UpdateWorldNumber();
        bool firstSet = !IsDusk(WORLD_NUMBER);
        _propesWorld1.SetActive(firstSet);
        _propesWorld2.SetActive(!firstSet);
    }

    /// <summary>Every fourth world is played at dusk: the other set of props, the darker ground.</summary>
    public static bool IsDusk(int world) => world % 4 == 0;

    /// <summary>The world the store holds as current, or 1 while none is saved; reading creates no key.</summary>
    public static int SavedWorld(IKeyValueStore store) =>
        store.HasKey(ConstKeys.CURRENT_WORLD_NUMBER) ? store.GetInt(ConstKeys.CURRENT_WORLD_NUMBER) : 1;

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
