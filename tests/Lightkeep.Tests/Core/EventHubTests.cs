/*
 * Pins down the behaviour of EventHub, the static hub of game events: routing, subscription order,
 * changes during a raise, exceptions, nesting and thread use. The Wires table drives the tests
 * that must hold for every event, while the others pick one event and log what its handlers do.
 * Since subscriptions are static, the channels are cleared before and after each test, and the
 * shared collection stops other tests that use the statics from running at the same time.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;

namespace Lightkeep.Tests.Core;

[Collection("Statics")]
public sealed class EventHubTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this clears handlers left by earlier tests in
    /// other classes, and Dispose clears what this test adds.
    /// </summary>
    public EventHubTests() => EventHub.ResetAllChannels();

    public void Dispose() => EventHub.ResetAllChannels();

    /// <summary>Counts its calls; one overload per payload shape so it can listen to any event.</summary>
    private sealed class Listener
    {
        public int Calls;
        /// <summary>
        /// The other overloads end up here. The increment is atomic, so the count stays right even
        /// if handlers run on several threads.
        /// </summary>
        public void Hit() => Interlocked.Increment(ref Calls);
        public void Hit(int _) => Hit();
        public void Hit(bool _) => Hit();
        public void Hit(string _) => Hit();
        public void Hit(Vector2 _) => Hit();
        public void Hit(Transform _) => Hit();
        public void Hit(Vector2 _, int __) => Hit();
        public void Hit(int _, Vector2 __) => Hit();
        public void Hit(Vector2 _, Vector2 __, GameObject ___) => Hit();
        public void Hit(Vector2 _, int __, char ___) => Hit();
    }

    /// <summary>
    /// Add and Remove each build a new delegate from the listener. Removal still works because
    /// delegates are equal when their target and method are equal.
    /// </summary>
    private sealed record Wire(Action<Listener> Add, Action<Listener> Remove, Action Raise);

    // Every event, wired by hand through its public event and raise method, so a channel mix-up shows.
    private static readonly Dictionary<string, Wire> Wires = new()
    {
        ["TowerDragStart"] = new(l => EventHub.OnTowerDragStart += l.Hit, l => EventHub.OnTowerDragStart -= l.Hit, () => EventHub.TowerDragStart(3)),
        ["TowerDragEnd"] = new(l => EventHub.OnTowerDragEnd += l.Hit, l => EventHub.OnTowerDragEnd -= l.Hit, EventHub.TowerDragEnd),
        ["TowerDragged"] = new(l => EventHub.OnTowerDragged += l.Hit, l => EventHub.OnTowerDragged -= l.Hit, () => EventHub.TowerDragged(Vector2.Zero, Vector2.One, null!)),
        ["TowerMerged"] = new(l => EventHub.OnTowerMerged += l.Hit, l => EventHub.OnTowerMerged -= l.Hit, () => EventHub.TowerMerged(2, Vector2.One)),
        ["MagicTap"] = new(l => EventHub.OnMagicTap += l.Hit, l => EventHub.OnMagicTap -= l.Hit, EventHub.MagicTap),
        ["EnemyCreated"] = new(l => EventHub.OnEnemyCreated += l.Hit, l => EventHub.OnEnemyCreated -= l.Hit, EventHub.EnemyCreated),
        ["TowerCreated"] = new(l => EventHub.OnTowerCreated += l.Hit, l => EventHub.OnTowerCreated -= l.Hit, () => EventHub.TowerCreated(null!)),
        ["EnemyDead"] = new(l => EventHub.OnEnemyDead += l.Hit, l => EventHub.OnEnemyDead -= l.Hit, () => EventHub.EnemyDead(Vector2.One)),
        ["GameStarted"] = new(l => EventHub.OnGameStarted += l.Hit, l => EventHub.OnGameStarted -= l.Hit, EventHub.GameStarted),
        ["TutorialStarted"] = new(l => EventHub.OnTutorialStarted += l.Hit, l => EventHub.OnTutorialStarted -= l.Hit, EventHub.TutorialStarted),
        ["TutorialFinished"] = new(l => EventHub.OnTutorialFinished += l.Hit, l => EventHub.OnTutorialFinished -= l.Hit, EventHub.TutorialFinished),
        ["LevelUPEnded"] = new(l => EventHub.OnLevelUPEnded += l.Hit, l => EventHub.OnLevelUPEnded -= l.Hit, EventHub.LevelUPEnded),
        ["LevelEnded"] = new(l => EventHub.OnLevelEnded += l.Hit, l => EventHub.OnLevelEnded -= l.Hit, EventHub.LevelEnded),
        ["LevelEnemiesEnded"] = new(l => EventHub.OnLevelEnemiesEnded += l.Hit, l => EventHub.OnLevelEnemiesEnded -= l.Hit, EventHub.LevelEnemiesEnded),
        ["LevelStarted"] = new(l => EventHub.OnLevelStarted += l.Hit, l => EventHub.OnLevelStarted -= l.Hit, EventHub.LevelStarted),
        ["EnemyHit"] = new(l => EventHub.OnEnemyHit += l.Hit, l => EventHub.OnEnemyHit -= l.Hit, () => EventHub.EnemyHit(Vector2.One, 5)),
        ["DamagePopup"] = new(l => EventHub.OnDamagePopup += l.Hit, l => EventHub.OnDamagePopup -= l.Hit, () => EventHub.DamagePopup(Vector2.One, 5, 'c')),
        ["FrostEffect"] = new(l => EventHub.OnFrostEffect += l.Hit, l => EventHub.OnFrostEffect -= l.Hit, () => EventHub.FrostEffect(Vector2.One)),
        ["PoisonEffect"] = new(l => EventHub.OnPoisonEffect += l.Hit, l => EventHub.OnPoisonEffect -= l.Hit, () => EventHub.PoisonEffect(Vector2.One)),
        ["SpikesEffect"] = new(l => EventHub.OnSpikesEffect += l.Hit, l => EventHub.OnSpikesEffect -= l.Hit, () => EventHub.SpikesEffect(Vector2.One)),
        ["DamageReceived"] = new(l => EventHub.OnDamageReceived += l.Hit, l => EventHub.OnDamageReceived -= l.Hit, () => EventHub.DamageReceived(1)),
        ["WorldCompleted"] = new(l => EventHub.OnWorldCompleted += l.Hit, l => EventHub.OnWorldCompleted -= l.Hit, EventHub.WorldCompleted),
        ["AbilitySelected"] = new(l => EventHub.OnAbilitySelected += l.Hit, l => EventHub.OnAbilitySelected -= l.Hit, () => EventHub.AbilitySelected(1)),
        ["GameOver"] = new(l => EventHub.OnGameOver += l.Hit, l => EventHub.OnGameOver -= l.Hit, EventHub.GameOver),
        ["GoldAmountChanged"] = new(l => EventHub.OnGoldAmountChanged += l.Hit, l => EventHub.OnGoldAmountChanged -= l.Hit, () => EventHub.GoldAmountChanged(true)),
        ["GemsAmountChanged"] = new(l => EventHub.OnGemsAmountChanged += l.Hit, l => EventHub.OnGemsAmountChanged -= l.Hit, () => EventHub.GemsAmountChanged(false)),
        ["ZoneAdded"] = new(l => EventHub.OnZoneAdded += l.Hit, l => EventHub.OnZoneAdded -= l.Hit, () => EventHub.ZoneAdded("fire")),
    };

    /// <summary>
    /// Turns the table's keys into theory rows, so a new entry in Wires is covered by the per-event
    /// tests without further work.
    /// </summary>
    public static TheoryData<string> EventNames() => new(Wires.Keys);

    [Fact]
    public void The_diagnostics_list_all_27_events_and_nothing_else()
    {
        var counts = EventHub.SubscriberCounts();
        Assert.Equal(27, Wires.Count);
        // Sorting both key sets makes the comparison independent of order; an event missing from
        // either side fails here.
        Assert.Equal(Wires.Keys.Order(), counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.Equal(0, c));
        // Names are case-sensitive, and an unknown one throws where a count of zero could hide a
        // typing mistake.
        Assert.Throws<ArgumentException>(() => EventHub.SubscriberCount("onEnemyDead"));
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Raising_with_no_subscribers_does_nothing(string name)
    {
        Wires[name].Raise();
        Assert.Equal(0, EventHub.SubscriberCount(name));
    }

    [Theory]
    [MemberData(nameof(EventNames))]
    public void Each_event_reaches_only_its_own_listeners(string name)
    {
        var mine = new Listener();
        var others = new Listener();
        // One shared listener goes on all the other events, so a raise sent to the wrong channel
        // shows up in its count whichever channel it was.
        foreach (var (other, wire) in Wires)
            if (other != name) wire.Add(others);
        Wires[name].Add(mine);

        Assert.Equal(1, EventHub.SubscriberCount(name));
        Wires[name].Raise();
        Assert.Equal(1, mine.Calls);
        Assert.Equal(0, others.Calls);

        Wires[name].Remove(mine);
        Assert.Equal(0, EventHub.SubscriberCount(name));
        // A second raise after removal must leave the count at 1, proving the handler is really
        // gone and not merely uncounted.
        Wires[name].Raise();
        Assert.Equal(1, mine.Calls);
        // The counts also show that removing from one event left the 26 others with their single
        // subscriber.
        Assert.All(EventHub.SubscriberCounts(), kv => Assert.Equal(kv.Key == name ? 0 : 1, kv.Value));
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_until_unsubscribed_twice()
    {
        var l = new Listener();
        EventHub.OnEnemyDead += l.Hit;
        EventHub.OnEnemyDead += l.Hit;
        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(2, l.Calls);

        // One removal takes away one of the two entries, so the next raise adds a single call and
        // the total goes from 2 to 3.
        EventHub.OnEnemyDead -= l.Hit;
        Assert.Equal(1, EventHub.SubscriberCount("EnemyDead"));
        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(3, l.Calls);

        EventHub.OnEnemyDead -= l.Hit;
        EventHub.OnEnemyDead -= l.Hit; // nothing left to remove
        EventHub.EnemyDead(Vector2.Zero);
        Assert.Equal(3, l.Calls);
        Assert.Equal(0, EventHub.SubscriberCount("EnemyDead"));
    }

    [Fact]
    public void Unsubscribing_another_objects_handler_leaves_the_first_subscribed()
    {
        var first = new Listener();
        var second = new Listener();
        EventHub.OnDamageReceived += first.Hit;
        // The method is the same but the target object differs, so the delegates are not equal and
        // nothing is removed.
        EventHub.OnDamageReceived -= second.Hit;
        EventHub.DamageReceived(4);
        Assert.Equal(1, first.Calls);
        Assert.Equal(0, second.Calls);
        Assert.Equal(1, EventHub.SubscriberCount("DamageReceived"));
    }

    [Fact]
    public void Unsubscribe_removes_the_last_equal_entry()
    {
        var log = new List<string>();
        Action a = () => log.Add("A");
        Action b = () => log.Add("B");
        EventHub.OnLevelStarted += a;
        EventHub.OnLevelStarted += b;
        EventHub.OnLevelStarted += a;
        // The list is A, B, A. Removing the last A leaves A, B; removing the first would leave B,
        // A and fail the order check.
        EventHub.OnLevelStarted -= a;
        EventHub.LevelStarted();
        Assert.Equal(["A", "B"], log);
    }

    [Fact]
    public void A_multicast_delegate_is_one_entry_matched_as_a_whole()
    {
        var log = new List<string>();
        Action a = () => log.Add("A");
        Action b = () => log.Add("B");
        EventHub.OnMagicTap += a;
        EventHub.OnMagicTap += b;
        // An ordinary C# event would remove both handlers here, because delegate subtraction
        // matches a run of entries. The hub compares whole entries, so both stay.
        EventHub.OnMagicTap -= a + b; // no entry equals the pair
        Assert.Equal(2, EventHub.SubscriberCount("MagicTap"));

        // The pair is stored as a single entry, raising the count from 2 to 3, not 4. It then
        // matches as a whole and can be removed, leaving the two separate handlers.
        EventHub.OnMagicTap += a + b;
        Assert.Equal(3, EventHub.SubscriberCount("MagicTap"));
        EventHub.OnMagicTap -= a + b;
        EventHub.MagicTap();
        Assert.Equal(["A", "B"], log);
    }

    [Fact]
    public void A_handler_removed_during_a_raise_still_runs_in_that_raise_only()
    {
        var engine = new GameEngine();
        var placement = engine.CreateObject("tower").Transform;
        var log = new List<string>();
        // Held in a variable so the second handler can remove the very delegate that was
        // subscribed.
        Action<Transform> third = _ => log.Add("third");
        EventHub.OnTowerCreated += _ => log.Add("first");
        EventHub.OnTowerCreated += _ => { log.Add("second"); EventHub.OnTowerCreated -= third; };
        EventHub.OnTowerCreated += third;

        EventHub.TowerCreated(placement);
        // The third handler still runs although the second has just removed it: a raise works
        // through the handlers present when it began.
        Assert.Equal(["first", "second", "third"], log);

        log.Clear();
        EventHub.TowerCreated(placement);
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void A_handler_subscribed_during_a_raise_is_first_called_on_the_next_raise()
    {
        var late = new Listener();
        var added = false;
        EventHub.OnGameStarted += () =>
        {
            // The flag limits this to one late subscription, however often the event is raised.
            if (added) return;
            added = true;
            EventHub.OnGameStarted += late.Hit;
        };

        EventHub.GameStarted();
        // The late handler was added in the middle of this raise, so it must wait for the next
        // one.
        Assert.Equal(0, late.Calls);
        EventHub.GameStarted();
        Assert.Equal(1, late.Calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_raise_and_reaches_the_raiser()
    {
        var before = new Listener();
        var after = new Listener();
        var boom = new InvalidOperationException("boom");
        // Subscribed between two listeners, so the test can see that handlers before the throw
        // have run and those after it have not.
        Action<int> thrower = _ => throw boom;
        EventHub.OnAbilitySelected += before.Hit;
        EventHub.OnAbilitySelected += thrower;
        EventHub.OnAbilitySelected += after.Hit;

        // Checking for the same instance shows that the exception arrives unwrapped.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => EventHub.AbilitySelected(0)));
        Assert.Equal(1, before.Calls);
        Assert.Equal(0, after.Calls);

        EventHub.OnAbilitySelected -= thrower;
        // With the thrower gone, a raise reaches both listeners again, so the earlier failure left
        // the channel usable.
        EventHub.AbilitySelected(0);
        Assert.Equal(2, before.Calls);
        Assert.Equal(1, after.Calls);
    }

    [Fact]
    public void Raises_nest_and_each_inner_raise_finishes_before_the_outer_continues()
    {
        var log = new List<string>();
        var depth = 0;
        EventHub.OnEnemyDead += p =>
        {
            log.Add($"dead1 {p.X}");
            EventHub.EnemyHit(p, 7);
            // The depth counter lets the first call alone raise the event again; without it the
            // handler would recurse without end.
            if (depth++ == 0) EventHub.EnemyDead(p + Vector2.One);
        };
        EventHub.OnEnemyDead += p => log.Add($"dead2 {p.X}");
        EventHub.OnEnemyHit += (p, damage) => log.Add($"hit {p.X} {damage}");

        EventHub.EnemyDead(new Vector2(1, 0));
        // The outer raise at 1 logs its death and hit, then the raise at 2 runs completely,
        // including "dead2 2". Only then does the outer raise reach its second handler, which logs
        // "dead2 1".
        Assert.Equal(["dead1 1", "hit 1 7", "dead1 2", "hit 2 7", "dead2 2", "dead2 1"], log);
    }

    /// <summary>
    /// The null character and a letter outside ASCII show that the type is passed on as it is, with
    /// no check against known codes. The negative amount below does the same for damage.
    /// </summary>
    [Theory]
    [InlineData('c')]
    [InlineData('\0')]
    [InlineData('Ω')]
    public void Damage_popup_payload_arrives_unchanged(char type)
    {
        var got = new List<(Vector2, int, char)>();
        EventHub.OnDamagePopup += (p, d, t) => got.Add((p, d, t));
        EventHub.DamagePopup(new Vector2(-3.5f, 12.25f), -40, type);
        Assert.Equal([(new Vector2(-3.5f, 12.25f), -40, type)], got);
    }

    [Fact]
    public void Object_payloads_arrive_as_the_same_instances()
    {
        var engine = new GameEngine();
        var tower = engine.CreateObject("tower");
        (Vector2 From, Vector2 To, GameObject? Tower) dragged = default;
        Transform? created = null;
        string? zone = null;
        EventHub.OnTowerDragged += (from, to, go) => dragged = (from, to, go);
        EventHub.OnTowerCreated += t => created = t;
        EventHub.OnZoneAdded += z => zone = z;

        // Builds a new string object at run time. A literal could be shared by the runtime, and
        // the identity check below would then prove less.
        var type = new string("poison".ToCharArray());
        EventHub.TowerDragged(new Vector2(1, 2), new Vector2(3, -4), tower);
        EventHub.TowerCreated(tower.Transform);
        EventHub.ZoneAdded(type);

        Assert.Equal(new Vector2(1, 2), dragged.From);
        Assert.Equal(new Vector2(3, -4), dragged.To);
        Assert.Same(tower, dragged.Tower);
        Assert.Same(tower.Transform, created);
        Assert.Same(type, zone);
    }

    [Fact]
    public void Subscriber_targets_name_each_handlers_object_and_reset_clears_everything()
    {
        var l = new Listener();
        EventHub.OnGoldAmountChanged += l.Hit;
        EventHub.OnGemsAmountChanged += StaticHandler;
        // A delegate made from a static method has no target, so it is reported as null. Sets are
        // compared because the order of targets is not part of the rule.
        Assert.Equal(new object?[] { l, null }.ToHashSet(), EventHub.SubscriberTargets().ToHashSet());

        EventHub.ResetAllChannels();
        Assert.Empty(EventHub.SubscriberTargets());
        // Raising after the reset confirms that the handler was dropped from the channel and not
        // just from the listing.
        EventHub.GoldAmountChanged(true);
        Assert.Equal(0, l.Calls);
    }

    /// <summary>
    /// Has to be a static method, since a lambda would normally carry a compiler-made target object
    /// and not null.
    /// </summary>
    private static void StaticHandler(bool _) { }

    /// <summary>
    /// Eight threads with 1000 subscriptions each give 8000 entries on one event if no update is
    /// lost.
    /// </summary>
    private const int Threads = 8;
    private const int PerThread = 1000;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Concurrent_subscribes_and_unsubscribes_lose_nothing(bool thenUnsubscribe)
    {
        var listeners = Enumerable.Range(0, Threads).Select(_ => new Listener()).ToArray();
        // The barrier holds the threads until all eight are ready, so their updates overlap as
        // much as possible.
        using var start = new Barrier(Threads);
        var workers = listeners.Select(l => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++) EventHub.OnEnemyHit += l.Hit;
            // In the first case the threads also remove what they added, so additions and removals
            // compete and the count must return to zero.
            if (!thenUnsubscribe) return;
            for (int i = 0; i < PerThread; i++) EventHub.OnEnemyHit -= l.Hit;
        })).ToArray();
        foreach (var w in workers) w.Start();
        // The counts are read after every thread has finished, so they are final.
        foreach (var w in workers) w.Join();

        int expected = thenUnsubscribe ? 0 : Threads * PerThread;
        Assert.Equal(expected, EventHub.SubscriberCount("EnemyHit"));
        EventHub.EnemyHit(Vector2.Zero, 1);
        // Looking at each listener catches what the total could miss, such as one thread's entry
        // being replaced by another's: a single raise must call each of them 1000 times, or not at
        // all after removal.
        Assert.All(listeners, l => Assert.Equal(thenUnsubscribe ? 0 : PerThread, l.Calls));
    }
}
