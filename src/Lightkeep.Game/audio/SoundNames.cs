namespace Lightkeep.Audio;

/// <summary>
/// Every sound the game plays, by the key it has in data/sounds.json. The list is checked against the file at
/// launch, so a renamed or missing entry stops the game with a message instead of leaving a sound silent.
/// </summary>
public static class SoundNames
{
    public const string EnemyDeath = "enemy_death";
    public const string Shoot = "shoot";
    public const string Build = "build";
    public const string TowerMerge = "tower_merge";
    public const string TapAttack = "tap_attack";
    public const string GoldCollect = "gold_collect";
    public const string GemsCollect = "gems_collect";
    public const string LevelUp = "level_up";
    /// <summary>Light buttons: tabs, closing a page, opening a panel.</summary>
    public const string Button = "button_01";
    /// <summary>Weighty buttons: start, choose, continue.</summary>
    public const string ButtonConfirm = "button_02";
    /// <summary>A skill upgrade bought with gems.</summary>
    public const string Buy = "buy";
    /// <summary>A purchase or reward in the shop and on the end pages.</summary>
    public const string BuyReward = "buy_02";
    public const string WorldFailed = "world_failed";
    public const string WorldComplete = "world_complete";
    /// <summary>A low horn swell with a drum hit under the "Boss Fight" banner.</summary>
    public const string BossSting = "boss_sting";
    /// <summary>A creature reaching the keep: a dull thud with a short crack.</summary>
    public const string KeepHit = "keep_hit";

    /// <summary>Sounds the music dips under while they play.</summary>
    public static readonly IReadOnlyList<string> Fanfares = [LevelUp, WorldComplete, WorldFailed, BossSting];

    public static readonly IReadOnlyList<string> All =
    [
        EnemyDeath, Shoot, Build, TowerMerge, TapAttack, GoldCollect, GemsCollect, LevelUp,
        Button, ButtonConfirm, Buy, BuyReward, WorldFailed, WorldComplete, BossSting, KeepHit,
    ];
}
