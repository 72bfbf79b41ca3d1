using System.Globalization;
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.Storage;
using Lightkeep.Engine.UI;
using Lightkeep.Services;
using Lightkeep.Audio;

namespace Lightkeep.Progression;

/// <summary>
/// Owns the player's statistics (health, gold, gems, tower price and every combat modifier) as process-wide
/// statics, shows them on the HUD, reacts to the events that change them and keeps gold and gems in the store.
/// The statistics start each game scene as the defaults overlaid by the saved skill values.
/// </summary>
public sealed class ResourceController : Behaviour
{
    // ----- defaults of a fresh run -----
    public const float DefaultHp = 100f;
    public const float DefaultGold = 200f;
    public const float DefaultGems = 0f;
    public const float DefaultDamageIncrease = 0f;
    public const float DefaultTapDamage = 2f;
    public const float DefaultExtraGoldPerEnemy = 0f;
    public const float DefaultExtraGemsPerBoss = 0f;
    public const float DefaultGoldPerEnemy = 25f;
    public const float DefaultAttackSpeed = 100f;
    public const float DefaultCriticalChance = 2f;
    public const float DefaultCriticalDamage = 120f;
    public const float DefaultFogDamage = 0f;
    public const int DefaultTowerPrice = 50;
    public const int DefaultTowerPriceIncrease = 25;
    public const float DefaultFrostChance = 0f;
    public const float DefaultFrostDuration = 1f;
    public const float DefaultFrostDamage = 0f;
    public const float DefaultSpikesDamage = 10f;
    public const float DefaultPoisonDamage = 2f;

    // ----- feedback -----
    private const float CurrencyShakeDuration = 0.5f;
    private static readonly Vector3 CurrencyShake = new(0.5f, 0.5f, 0f);
    private const float HealthShakeDuration = 0.5f;
    // the heart bounces like the currency icons, from its resting scale of 1: it must stay a lively icon
    // inside the HUD bar and never swell over the field exactly when the keep is under attack
    private static readonly Vector3 HealthShake = new(0.5f, 0.5f, 0f);
    private const float HealthBarDuration = 0.25f;
    private const int ShakeVibrato = 10;
    private const float ShakeElasticity = 1f;

    public const string GoldCollectSound = SoundNames.GoldCollect;
    public const string GemsCollectSound = SoundNames.GemsCollect;

    public const string PoisonZone = "poison";
    public const string SpikesZone = "spikes";

    // ----- statistics (shared by the whole process) -----
    public static float HP = DefaultHp;
    public static float MAX_HP = DefaultHp;

    /// <summary>The keep's health as a share of its most, 0 to 1, for what shows it.</summary>
    public static float HealthFraction() => MAX_HP > 0 ? Math.Clamp(HP / MAX_HP, 0f, 1f) : 0f;
    public static float Gold = DefaultGold;
    public static float Gems = DefaultGems;
    public static float DamageIncrease = DefaultDamageIncrease;
    public static float GoldPerEnemy = DefaultGoldPerEnemy;
    public static float GemsPerBoss;
    public static float ExtraGoldPerEnemy = DefaultExtraGoldPerEnemy;
    public static float ExtraGemsPerBoss = DefaultExtraGemsPerBoss;
    public static float AttackSpeed = DefaultAttackSpeed;
    public static float CriticalChance = DefaultCriticalChance;
    public static float CriticalDamage = DefaultCriticalDamage;
    // stays though no rule reads it: saves carry its key and its ability class is one of the game's named kinds
    public static float FrostChance = DefaultFrostChance;
    public static float FrostDuration = DefaultFrostDuration;
    // stays though no rule reads it: saves carry its key and its ability class is one of the game's named kinds
    public static float FrostDamage = DefaultFrostDamage;
    public static float TapDamage = DefaultTapDamage;
    // stays though no rule reads it (there is no fog zone): saves carry its key, so old saves load unchanged
    public static float FogDamage = DefaultFogDamage;
    public static float SpikesDamage = DefaultSpikesDamage;
    public static float PoisonDamage = DefaultPoisonDamage;
    public static int TowerPrice = DefaultTowerPrice;
    public static int TowerPriceIncrease = DefaultTowerPriceIncrease;
    public static int ZoneCount;
    public static int FrostZoneCount;
    public static int PoisonZoneCount;
    public static int SpikesZoneCount;

    // ----- scene data -----
    [Wired] public UiButton buildButton = null!;
    [Wired] public UiText buildPriceLabel = null!;
    [Wired] public UiText GoldView = null!;
    [Wired] public UiText GemsView = null!;
    [Wired] public GameObject GoldIcon = null!;
    [Wired] public GameObject GemIcon = null!;
    [Wired] public UiText HPValue = null!;
    [Wired] public GameObject HPView = null!;
    [Wired] public GameObject HPIcon = null!;
    public int HpFullWidth = 152;
    /// <summary>Where zones appear, used in order; at least four (no more zones are ever offered).</summary>
    public List<Vector3> _zonePositions = new()
    {
        new Vector3(0f, 3.6f, 0f), new Vector3(0f, 1.8f, 0f), new Vector3(0f, 0.2f, 0f), new Vector3(0f, 4.8f, 0f),
    };
    public Template _frostZoneTemplate = null!;
    public Template _spikesZoneTemplate = null!;
    public Template _poisonZoneTemplate = null!;

    // kept and started again: the bar and the icons move on every coin and every hit on the keep
    private Tween? _hpScaleTween;
    private Tween? _hpBarTween;
    private Tween? _goldScaleTween;
    private Tween? _gemsScaleTween;

    // ----- static operations -----

    /// <summary>
    /// The most gold or gems the player can hold. The save reads back nothing larger, so a total that kept
    /// growing past it would throw the player's whole purse away at the next start.
    /// </summary>
    public const float MaxCurrency = 2e9f;

    /// <summary>A currency total after adding <paramref name="amount"/>, held inside 0..<see cref="MaxCurrency"/>.</summary>
    public static float Added(float total, float amount) => Math.Clamp(total + amount, 0f, MaxCurrency);

    public static void AddGold(float gold)
    {
        Gold = Added(Gold, gold);
        AudioController.Instance?.Play(GoldCollectSound, false);
        EventHub.GoldAmountChanged(true);
    }

    public static void AddGems(float gems)
    {
        Gems = Added(Gems, gems);
        AudioController.Instance?.Play(GemsCollectSound, false);
        EventHub.GemsAmountChanged(true);
    }

    /// <summary>Puts every statistic of a run back to its default; the boss gem value is left as it is.</summary>
    public static void LoadDefaultResources()
    {
        HP = DefaultHp;
        MAX_HP = HP;
        Gold = DefaultGold;
        DamageIncrease = DefaultDamageIncrease;
        Gems = DefaultGems;
        TapDamage = DefaultTapDamage;
        ExtraGoldPerEnemy = DefaultExtraGoldPerEnemy;
        ExtraGemsPerBoss = DefaultExtraGemsPerBoss;
        ZoneCount = 0;
        FrostZoneCount = 0;
        PoisonZoneCount = 0;
        SpikesZoneCount = 0;
        GoldPerEnemy = DefaultGoldPerEnemy;
        AttackSpeed = DefaultAttackSpeed;
        CriticalChance = DefaultCriticalChance;
        CriticalDamage = DefaultCriticalDamage;
        FogDamage = DefaultFogDamage;
        TowerPrice = DefaultTowerPrice;
        TowerPriceIncrease = DefaultTowerPriceIncrease;
        FrostChance = DefaultFrostChance;
        FrostDuration = DefaultFrostDuration;
        FrostDamage = DefaultFrostDamage;
        SpikesDamage = DefaultSpikesDamage;
        PoisonDamage = DefaultPoisonDamage;
    }

    /// <summary>
    /// Overlays the saved values: gems and the bought skill levels, which are stored as absolute statistic
    /// values. A missing key keeps whatever the statistic holds now.
    /// </summary>
    public static void LoadStorageResources()
    {
        var store = GameServices.Store;
        Load(store, ConstKeys.GEMS, ref Gems);
        if (Load(store, ConstKeys.GLOBAL_SKILL_HEALTH, ref HP)) MAX_HP = HP;
        Load(store, ConstKeys.GLOBAL_SKILL_DAMAGE_INCREASE, ref DamageIncrease);
        Load(store, ConstKeys.GLOBAL_SKILL_TAP_DAMAGE, ref TapDamage);
        Load(store, ConstKeys.GLOBAL_SKILL_EXTRA_GOLD_PER_ENEMY, ref ExtraGoldPerEnemy);
        Load(store, ConstKeys.GLOBAL_SKILL_EXTRA_GEMS_PER_BOSS, ref ExtraGemsPerBoss);
        Load(store, ConstKeys.GLOBAL_SKILL_FOG_DAMAGE, ref FogDamage);
        Load(store, ConstKeys.GLOBAL_SKILL_CRITICAL_DAMAGE, ref CriticalDamage);
        Load(store, ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE, ref CriticalChance);
        Load(store, ConstKeys.GLOBAL_SKILL_ATTACK_SPEED, ref AttackSpeed);
        Load(store, ConstKeys.GLOBAL_SKILL_FROST_CHANCE, ref FrostChance);
        Load(store, ConstKeys.GLOBAL_SKILL_FROST_DAMAGE, ref FrostDamage);
        Load(store, ConstKeys.GLOBAL_SKILL_POISON_DAMAGE, ref PoisonDamage);
        Load(store, ConstKeys.GLOBAL_SKILL_SPIKES_DAMAGE, ref SpikesDamage);
        Load(store, ConstKeys.GLOBAL_SKILL_FROST_DURATION, ref FrostDuration);
    }

    private static bool Load(IKeyValueStore store, string key, ref float value)
    {
        if (!store.HasKey(key)) return false;
        value = store.GetFloat(key);
        return true;
    }

    // ----- lifecycle -----

    public override void OnEnable()
    {
        EventHub.OnDamageReceived += HandleDamageReceived;
        EventHub.OnTowerCreated += HandleTowerCreated;
        EventHub.OnGoldAmountChanged += HandleGoldAmountChanged;
        EventHub.OnGemsAmountChanged += HandleGemsAmountChanged;
        EventHub.OnGameStarted += HandleGameStarted;
        EventHub.OnZoneAdded += HandleZoneAdded;
    }

    public override void OnDisable()
    {
        EventHub.OnDamageReceived -= HandleDamageReceived;
        EventHub.OnTowerCreated -= HandleTowerCreated;
        EventHub.OnGoldAmountChanged -= HandleGoldAmountChanged;
        EventHub.OnGemsAmountChanged -= HandleGemsAmountChanged;
        EventHub.OnGameStarted -= HandleGameStarted;
        EventHub.OnZoneAdded -= HandleZoneAdded;
    }

    public override void Start()
    {
        ShowGold();
        ShowPrice();
        LoadDefaultResources();
        LoadStorageResources();
        UpdateValuesViews();
    }

    public void UpdateValuesViews()
    {
        ShowHealth();
        ShowGold();
        ShowGems();
        ShowPrice();
    }

    // ----- event handlers -----

    private void HandleGameStarted()
    {
        LoadStorageResources();
        UpdateValuesViews();
    }

    private void HandleGoldAmountChanged(bool shake)
    {
        buildButton.Interactable = Gold >= TowerPrice;
        ShowGold();
        _goldScaleTween?.Complete();
        GameServices.Store.SetFloat(ConstKeys.GOLD, Gold);
        if (shake)
            _goldScaleTween = GoldIcon.Transform.PunchScale(CurrencyShake, CurrencyShakeDuration, ShakeVibrato, ShakeElasticity, _goldScaleTween);
    }

    private void HandleGemsAmountChanged(bool shake)
    {
        ShowGems();
        _gemsScaleTween?.Complete();
        GameServices.Store.SetFloat(ConstKeys.GEMS, Gems);
        if (shake)
            _gemsScaleTween = GemIcon.Transform.PunchScale(CurrencyShake, CurrencyShakeDuration, ShakeVibrato, ShakeElasticity, _gemsScaleTween);
    }

    private void HandleDamageReceived(int damage)
    {
        // a base already at 0 is lost; ignoring later hits keeps GameOver to one raise per run
        if (HP <= 0) return;
        HP -= damage;
        AudioController.Instance?.Play(SoundNames.KeepHit, false);
        if (HP <= 0)
        {
            HP = 0;
            EventHub.GameOver();
        }
        _hpBarTween = HPView.Transform.ScaleXTo(100f / MAX_HP * HP * HpFullWidth / 100f, HealthBarDuration, _hpBarTween);
        _hpScaleTween?.Complete();
        _hpScaleTween = HPIcon.Transform.PunchScale(HealthShake, HealthShakeDuration, ShakeVibrato, ShakeElasticity, _hpScaleTween);
        UpdateValuesViews();
    }

    private void HandleTowerCreated(Transform tower)
    {
        Gold -= TowerPrice;
        GameServices.Store.SetFloat(ConstKeys.GOLD, Gold);
        TowerPrice += TowerPriceIncrease;
        ShowPrice();
        EventHub.GoldAmountChanged(false);
    }

    private void HandleZoneAdded(string type)
    {
        Template template;
        switch (type)
        {
            case PoisonZone:
                template = _poisonZoneTemplate;
                PoisonZoneCount++;
                break;
            case SpikesZone:
                template = _spikesZoneTemplate;
                SpikesZoneCount++;
                break;
            default:
                template = _frostZoneTemplate;
                FrostZoneCount++;
                break;
        }
        var position = _zonePositions[ZoneCount];
        Engine.Instantiate(template, position);
        ZoneCount++;
    }

    // ----- formatting -----

    // The counters are set again on every coin, gem and hit on the keep: a label is touched only when the value it
    // shows has changed, and gold and gems hand their label the number, which writes its text only when drawn.
    // (Not from the shared number texts: gold and the price only ever grow in a run, so a table of them would
    // fill up without ever being read.)
    private float _goldShown = float.NaN, _gemsShown = float.NaN, _priceShown = float.NaN;
    private (float Hp, float Max) _healthShown = (float.NaN, float.NaN);

    private void ShowGold()
    {
        if (Changed(ref _goldShown, Gold)) GoldView.ShowNumber((int)Gold);
    }

    private void ShowGems()
    {
        if (Changed(ref _gemsShown, Gems)) GemsView.ShowNumber((int)Gems);
    }

    private void ShowPrice()
    {
        if (Changed(ref _priceShown, TowerPrice)) buildPriceLabel.Text = TowerPrice.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowHealth()
    {
        if (_healthShown == (HP, MAX_HP)) return;
        _healthShown = (HP, MAX_HP);
        HPValue.Text = HealthText(HP) + "/" + HealthText(MAX_HP);
    }

    private static bool Changed(ref float shown, float value)
    {
        if (shown.Equals(value)) return false;
        shown = value;
        return true;
    }

    private static string HealthText(float value) => value.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        LoadDefaultResources();
        GemsPerBoss = 0;
    }
}
