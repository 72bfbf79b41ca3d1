using System.Numerics;
using System.Reflection;
using Lightkeep.Engine;

namespace Lightkeep.Core;

/// <summary>
/// The game's message board: gameplay code raises an event, any number of listeners react, and neither side
/// knows the other.
/// <para>
/// Each event has one channel, a private static array of handlers. Arrays are never changed in place:
/// subscribing or unsubscribing builds a new array and swaps it in atomically, retrying if another thread got
/// there first. A raise reads the array once and calls every handler in it, so a handler that subscribes or
/// unsubscribes while the event is being raised only changes what the next raise sees. A handler that throws
/// ends the raise and the exception reaches whoever raised it.
/// </para>
/// <para>
/// Unsubscribing removes the most recent entry equal to the given delegate (same target object and method);
/// a handler subscribed twice runs twice until it has been removed twice.
/// </para>
/// </summary>
public static class EventHub
{
    // Channels. A null array and an empty one both mean "nobody is listening"; null is the process-start state.
    // The names follow "on" + event name, which is how the diagnostics below find them.
    private static Action<int>[]? onTowerDragStart;
    private static Action[]? onTowerDragEnd;
    private static Action<Vector2, Vector2, GameObject>[]? onTowerDragged;
    private static Action<int, Vector2>[]? onTowerMerged;
    private static Action[]? onMagicTap;
    private static Action[]? onEnemyCreated;
    private static Action<Transform>[]? onTowerCreated;
    private static Action<Vector2>[]? onEnemyDead;
    private static Action[]? onGameStarted;
    private static Action[]? onTutorialStarted;
    private static Action[]? onTutorialFinished;
    private static Action[]? onLevelUPEnded;
    private static Action[]? onLevelEnded;
    private static Action[]? onLevelEnemiesEnded;
    private static Action[]? onLevelStarted;
    private static Action<Vector2, int>[]? onEnemyHit;
    private static Action<Vector2, int, char>[]? onDamagePopup;
    private static Action<Vector2>[]? onFrostEffect;
    private static Action<Vector2>[]? onPoisonEffect;
    private static Action<Vector2>[]? onSpikesEffect;
    private static Action<int>[]? onDamageReceived;
    private static Action[]? onWorldCompleted;
    private static Action<int>[]? onAbilitySelected;
    private static Action[]? onGameOver;
    private static Action<bool>[]? onGoldAmountChanged;
    private static Action<bool>[]? onGemsAmountChanged;
    private static Action<string>[]? onZoneAdded;

    private const string ChannelPrefix = "on";

    // Every channel field, found once, so a newly added event shows up in the counts and resets by itself.
    private static readonly FieldInfo[] _channels = FindChannels();

    // ----- towers -----

    public static event Action<int> OnTowerDragStart { add => Subscribe(ref onTowerDragStart, value); remove => Unsubscribe(ref onTowerDragStart, value); }
    /// <summary>The player picked up a tower of this level and started dragging it.</summary>
    public static void TowerDragStart(int level) => Raise(ref onTowerDragStart, level);

    public static event Action OnTowerDragEnd { add => Subscribe(ref onTowerDragEnd, value); remove => Unsubscribe(ref onTowerDragEnd, value); }
    /// <summary>The player let go of the tower being dragged.</summary>
    public static void TowerDragEnd() => Raise(ref onTowerDragEnd);

    public static event Action<Vector2, Vector2, GameObject> OnTowerDragged { add => Subscribe(ref onTowerDragged, value); remove => Unsubscribe(ref onTowerDragged, value); }
    /// <summary>A tower was dragged from one slot position to another.</summary>
    public static void TowerDragged(Vector2 positionFrom, Vector2 positionTo, GameObject tower) => Raise(ref onTowerDragged, positionFrom, positionTo, tower);

    public static event Action<int, Vector2> OnTowerMerged { add => Subscribe(ref onTowerMerged, value); remove => Unsubscribe(ref onTowerMerged, value); }
    /// <summary>Two towers merged into one of this level at this position.</summary>
    public static void TowerMerged(int level, Vector2 position) => Raise(ref onTowerMerged, level, position);

    public static event Action<Transform> OnTowerCreated { add => Subscribe(ref onTowerCreated, value); remove => Unsubscribe(ref onTowerCreated, value); }
    /// <summary>A new tower was placed on the board; <paramref name="tower"/> is its placement.</summary>
    public static void TowerCreated(Transform tower) => Raise(ref onTowerCreated, tower);

    public static event Action OnMagicTap { add => Subscribe(ref onMagicTap, value); remove => Unsubscribe(ref onMagicTap, value); }
    /// <summary>The player tapped the magic button.</summary>
    public static void MagicTap() => Raise(ref onMagicTap);

    // ----- enemies and combat -----

    public static event Action OnEnemyCreated { add => Subscribe(ref onEnemyCreated, value); remove => Unsubscribe(ref onEnemyCreated, value); }
    /// <summary>An enemy was spawned.</summary>
    public static void EnemyCreated() => Raise(ref onEnemyCreated);

    public static event Action<Vector2> OnEnemyDead { add => Subscribe(ref onEnemyDead, value); remove => Unsubscribe(ref onEnemyDead, value); }
    /// <summary>An enemy died at this position.</summary>
    public static void EnemyDead(Vector2 position) => Raise(ref onEnemyDead, position);

    public static event Action<Vector2, int> OnEnemyHit { add => Subscribe(ref onEnemyHit, value); remove => Unsubscribe(ref onEnemyHit, value); }
    /// <summary>An enemy at this position took this much damage.</summary>
    public static void EnemyHit(Vector2 position, int damage) => Raise(ref onEnemyHit, position, damage);

    public static event Action<Vector2, int, char> OnDamagePopup { add => Subscribe(ref onDamagePopup, value); remove => Unsubscribe(ref onDamagePopup, value); }
    /// <summary>Show a damage number at this position; <paramref name="type"/> picks the popup's style.</summary>
    public static void DamagePopup(Vector2 position, int damage, char type) => Raise(ref onDamagePopup, position, damage, type);

    public static event Action<Vector2> OnFrostEffect { add => Subscribe(ref onFrostEffect, value); remove => Unsubscribe(ref onFrostEffect, value); }
    /// <summary>Play the frost effect at this position.</summary>
    public static void FrostEffect(Vector2 position) => Raise(ref onFrostEffect, position);

    public static event Action<Vector2> OnPoisonEffect { add => Subscribe(ref onPoisonEffect, value); remove => Unsubscribe(ref onPoisonEffect, value); }
    /// <summary>Play the poison effect at this position.</summary>
    public static void PoisonEffect(Vector2 position) => Raise(ref onPoisonEffect, position);

    public static event Action<Vector2> OnSpikesEffect { add => Subscribe(ref onSpikesEffect, value); remove => Unsubscribe(ref onSpikesEffect, value); }
    /// <summary>Play the spikes effect at this position.</summary>
    public static void SpikesEffect(Vector2 position) => Raise(ref onSpikesEffect, position);

    public static event Action<int> OnDamageReceived { add => Subscribe(ref onDamageReceived, value); remove => Unsubscribe(ref onDamageReceived, value); }
    /// <summary>The player's base took this much damage.</summary>
    public static void DamageReceived(int damage) => Raise(ref onDamageReceived, damage);

    // ----- game flow -----

    public static event Action OnGameStarted { add => Subscribe(ref onGameStarted, value); remove => Unsubscribe(ref onGameStarted, value); }
    /// <summary>The game has started.</summary>
    public static void GameStarted() => Raise(ref onGameStarted);

    public static event Action OnTutorialStarted { add => Subscribe(ref onTutorialStarted, value); remove => Unsubscribe(ref onTutorialStarted, value); }
    /// <summary>The tutorial has started.</summary>
    public static void TutorialStarted() => Raise(ref onTutorialStarted);

    public static event Action OnTutorialFinished { add => Subscribe(ref onTutorialFinished, value); remove => Unsubscribe(ref onTutorialFinished, value); }
    /// <summary>The player finished the tutorial.</summary>
    public static void TutorialFinished() => Raise(ref onTutorialFinished);

    public static event Action OnLevelUPEnded { add => Subscribe(ref onLevelUPEnded, value); remove => Unsubscribe(ref onLevelUPEnded, value); }
    /// <summary>The level-up sequence is over and play can continue.</summary>
    public static void LevelUPEnded() => Raise(ref onLevelUPEnded);

    public static event Action OnLevelStarted { add => Subscribe(ref onLevelStarted, value); remove => Unsubscribe(ref onLevelStarted, value); }
    /// <summary>A level has started.</summary>
    public static void LevelStarted() => Raise(ref onLevelStarted);

    public static event Action OnLevelEnemiesEnded { add => Subscribe(ref onLevelEnemiesEnded, value); remove => Unsubscribe(ref onLevelEnemiesEnded, value); }
    /// <summary>The current level has no more enemies to send.</summary>
    public static void LevelEnemiesEnded() => Raise(ref onLevelEnemiesEnded);

    public static event Action OnLevelEnded { add => Subscribe(ref onLevelEnded, value); remove => Unsubscribe(ref onLevelEnded, value); }
    /// <summary>The current level is over.</summary>
    public static void LevelEnded() => Raise(ref onLevelEnded);

    public static event Action OnWorldCompleted { add => Subscribe(ref onWorldCompleted, value); remove => Unsubscribe(ref onWorldCompleted, value); }
    /// <summary>The player cleared the last level of the current world.</summary>
    public static void WorldCompleted() => Raise(ref onWorldCompleted);

    public static event Action OnGameOver { add => Subscribe(ref onGameOver, value); remove => Unsubscribe(ref onGameOver, value); }
    /// <summary>The player lost: the game is over.</summary>
    public static void GameOver() => Raise(ref onGameOver);

    public static event Action<int> OnAbilitySelected { add => Subscribe(ref onAbilitySelected, value); remove => Unsubscribe(ref onAbilitySelected, value); }
    /// <summary>The player chose the ability offered at this index.</summary>
    public static void AbilitySelected(int index) => Raise(ref onAbilitySelected, index);

    public static event Action<string> OnZoneAdded { add => Subscribe(ref onZoneAdded, value); remove => Unsubscribe(ref onZoneAdded, value); }
    /// <summary>A zone of this type was added to the board.</summary>
    public static void ZoneAdded(string type) => Raise(ref onZoneAdded, type);

    // ----- currencies -----

    public static event Action<bool> OnGoldAmountChanged { add => Subscribe(ref onGoldAmountChanged, value); remove => Unsubscribe(ref onGoldAmountChanged, value); }
    /// <summary>The player's gold changed; <paramref name="shake"/> asks the counter to shake.</summary>
    public static void GoldAmountChanged(bool shake) => Raise(ref onGoldAmountChanged, shake);

    public static event Action<bool> OnGemsAmountChanged { add => Subscribe(ref onGemsAmountChanged, value); remove => Unsubscribe(ref onGemsAmountChanged, value); }
    /// <summary>The player's gems changed; <paramref name="shake"/> asks the counter to shake.</summary>
    public static void GemsAmountChanged(bool shake) => Raise(ref onGemsAmountChanged, shake);

    // ----- diagnostics -----

    /// <summary>How many handlers the event with this name (e.g. "EnemyDead") currently has.</summary>
    /// <exception cref="ArgumentException">No event has that name.</exception>
    public static int SubscriberCount(string eventName)
    {
        foreach (var field in _channels)
            if (EventName(field) == eventName) return Handlers(field).Length;
        throw new ArgumentException($"No event named '{eventName}'.", nameof(eventName));
    }

    /// <summary>Handler count of every event, by event name, including events nobody listens to.</summary>
    public static IReadOnlyDictionary<string, int> SubscriberCounts()
    {
        var counts = new Dictionary<string, int>(_channels.Length);
        foreach (var field in _channels) counts[EventName(field)] = Handlers(field).Length;
        return counts;
    }

    /// <summary>
    /// The target object of every subscribed handler, across all events (null for static methods). A target that
    /// is a destroyed scene object means something forgot to unsubscribe.
    /// </summary>
    public static IEnumerable<object?> SubscriberTargets()
    {
        foreach (var field in _channels)
            foreach (var handler in Handlers(field))
                foreach (var single in handler.GetInvocationList())
                    yield return single.Target;
    }

    /// <summary>Drops every handler of every event, as at program start.</summary>
    public static void ResetAllChannels()
    {
        foreach (var field in _channels) field.SetValue(null, null);
    }

    // ----- channel plumbing -----

    private static void Subscribe<T>(ref T[]? channel, T? handler) where T : Delegate
    {
        if (handler is null) return;
        while (true)
        {
            var current = Volatile.Read(ref channel);
            int length = current?.Length ?? 0;
            var next = new T[length + 1];
            if (current is not null) Array.Copy(current, next, length);
            next[length] = handler;
            if (ReferenceEquals(Interlocked.CompareExchange(ref channel, next, current), current)) return;
        }
    }

    private static void Unsubscribe<T>(ref T[]? channel, T? handler) where T : Delegate
    {
        if (handler is null) return;
        while (true)
        {
            var current = Volatile.Read(ref channel);
            if (current is null) return;
            // The newest equal entry goes first. A multicast delegate counts as one entry here, matched as a whole.
            int index = Array.FindLastIndex(current, h => h.Equals(handler));
            if (index < 0) return;
            T[]? next = null;
            if (current.Length > 1)
            {
                next = new T[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref channel, next, current), current)) return;
        }
    }

    private static void Raise(ref Action[]? channel)
    {
        var handlers = Volatile.Read(ref channel);
        if (handlers is null) return;
        foreach (var handler in handlers) handler();
    }

    private static void Raise<T1>(ref Action<T1>[]? channel, T1 a)
    {
        var handlers = Volatile.Read(ref channel);
        if (handlers is null) return;
        foreach (var handler in handlers) handler(a);
    }

    private static void Raise<T1, T2>(ref Action<T1, T2>[]? channel, T1 a, T2 b)
    {
        var handlers = Volatile.Read(ref channel);
        if (handlers is null) return;
        foreach (var handler in handlers) handler(a, b);
    }

    private static void Raise<T1, T2, T3>(ref Action<T1, T2, T3>[]? channel, T1 a, T2 b, T3 c)
    {
        var handlers = Volatile.Read(ref channel);
        if (handlers is null) return;
        foreach (var handler in handlers) handler(a, b, c);
    }

    private static FieldInfo[] FindChannels() =>
        typeof(EventHub)
            .GetFields(BindingFlags.Static | BindingFlags.NonPublic)
            .Where(f => f.Name.StartsWith(ChannelPrefix, StringComparison.Ordinal)
                        && f.FieldType.IsArray
                        && typeof(Delegate).IsAssignableFrom(f.FieldType.GetElementType()))
            .ToArray();

    private static string EventName(FieldInfo channel) => channel.Name[ChannelPrefix.Length..];

    private static Delegate[] Handlers(FieldInfo channel) => (Delegate[]?)channel.GetValue(null) ?? [];
}
