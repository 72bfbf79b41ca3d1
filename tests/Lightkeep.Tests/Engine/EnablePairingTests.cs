/*
 * Verifies that a behaviour's OnEnable and OnDisable calls stay in balance however it is switched
 * on and off. Subscriber hooks itself to a Hub event in one and unhooks in the other, so a missed
 * or doubled call shows up as a wrong subscription count as well as in its own counters. Rig
 * places one Subscriber at the bottom of a three-level hierarchy, with a separate root to move it
 * to. The tests toggle, shuffle or destroy parts of that rig and check the balance after the
 * changes.
 */
using Lightkeep.Engine;

namespace Lightkeep.Tests.Engine;

/// <summary>Something behaviours subscribe to, counting live subscriptions.</summary>
internal sealed class Hub
{
    public event Action? Ping;
    /// <summary>
    /// The event is null while nobody is subscribed, hence the fallback to 0. A handler added twice
    /// is counted twice, which is what exposes a doubled OnEnable.
    /// </summary>
    public int Subscribers => Ping?.GetInvocationList().Length ?? 0;
}

/// <summary>Subscribes in OnEnable and unsubscribes in OnDisable, the pattern the pairing guarantee exists for.</summary>
internal sealed class Subscriber : Behaviour
{
    public Hub Hub = null!;
    public int Awakes, Enables, Disables, Destroys;

    public override void Awake() => Awakes++;
    public override void OnEnable() { Enables++; Hub.Ping += OnPing; }
    public override void OnDisable() { Disables++; Hub.Ping -= OnPing; }
    public override void OnDestroy() => Destroys++;
    private void OnPing() { }
}

public sealed class EnablePairingTests
{
    private sealed class Rig
    {
        public readonly Hub Hub = new();
        public readonly GameEngine Engine;
        public readonly GameObject Grand, Parent, Other, Child;
        public readonly Subscriber Sub;

        /// <summary>
        /// The objects go through locals because C# forbids assigning readonly fields inside a
        /// lambda. Hub can be used there directly, since its field initializer has run before the
        /// constructor body.
        /// </summary>
        public Rig()
        {
            GameObject grand = null!, parent = null!, other = null!, child = null!;
            Subscriber sub = null!;
            Engine = EngineKit.Start(e =>
            {
                grand = e.CreateObject("grand");
                parent = e.CreateObject("parent", grand.Transform);
                other = e.CreateObject("other");
                child = e.CreateObject("child", parent.Transform);
                sub = child.AddComponent<Subscriber>(s => s.Hub = Hub);
            });
            (Grand, Parent, Other, Child, Sub) = (grand, parent, other, child, sub);
        }

        /// <summary>
        /// The behaviour counts as on only if its own flag is set and its object and all ancestors
        /// are active. Then exactly one enable is outstanding, otherwise none.
        /// </summary>
        public void AssertPaired()
        {
            int expected = Sub.Enabled && Child.ActiveInHierarchy ? 1 : 0;
            Assert.Equal(expected, Hub.Subscribers);
            Assert.Equal(expected, Sub.Enables - Sub.Disables);
        }
    }

    [Theory]
    [InlineData("self", 1)]
    [InlineData("self", 6)]
    [InlineData("parent", 1)]
    [InlineData("parent", 6)]
    [InlineData("enabled", 1)]
    [InlineData("enabled", 6)]
    public void Toggling_pairs_enable_with_disable(string what, int toggles)
    {
        var rig = new Rig();
        Action<bool> set = what switch
        {
            "self" => rig.Child.SetActive,
            "parent" => rig.Parent.SetActive,
            _ => on => rig.Sub.Enabled = on,
        };

        // Switching off twice in a row must not produce a second OnDisable. The checks come before
        // the frame runs, so the callbacks have to happen inside the setter and not at the next
        // frame.
        for (int i = 0; i < toggles; i++)
        {
            set(false);
            rig.AssertPaired();
            set(false);
            rig.AssertPaired();
            set(true);
            rig.AssertPaired();
            rig.Engine.Frame(EngineKit.StepFrame);
        }

        // Scene start accounts for the one extra enable: with 6 toggles there are 7 enables and 6
        // disables. Destroying the root then adds the seventh disable.
        Assert.Equal((1, toggles + 1, toggles), (rig.Sub.Awakes, rig.Sub.Enables, rig.Sub.Disables));
        rig.Engine.Destroy(rig.Grand);
        rig.Engine.Frame(EngineKit.StepFrame);
        Assert.Equal((toggles + 1, 1, 0), (rig.Sub.Disables, rig.Sub.Destroys, rig.Hub.Subscribers));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_mix_of_activation_enabling_and_reparenting_keeps_pairs(int seed)
    {
        var rig = new Rig();
        var random = new GameRandom(seed);
        for (int i = 0; i < 300; i++)
        {
            switch (random.Range(0, 6))
            {
                case 0: rig.Child.SetActive(!rig.Child.ActiveSelf); break;
                case 1: rig.Parent.SetActive(!rig.Parent.ActiveSelf); break;
                case 2: rig.Grand.SetActive(!rig.Grand.ActiveSelf); break;
                case 3: rig.Other.SetActive(!rig.Other.ActiveSelf); break;
                case 4: rig.Sub.Enabled = !rig.Sub.Enabled; break;
                default:
                    // Moves the child between a parent under Grand and the separate root Other, so
                    // a move alone can change whether it is active when the two branches differ.
                    rig.Child.Transform.SetParent(rig.Child.Transform.Parent == rig.Parent.Transform ? rig.Other.Transform : rig.Parent.Transform);
                    break;
            }
            rig.AssertPaired();
            if (i % 10 == 0) rig.Engine.Frame(EngineKit.StepFrame);
        }

        int enables = rig.Sub.Enables;
        rig.Engine.Destroy(rig.Child);
        rig.Engine.Frame(EngineKit.StepFrame);
        Assert.Equal(1, rig.Sub.Awakes);
        // Holds whichever state the shuffle ended in: an enabled behaviour gets its last OnDisable
        // from the destruction, a disabled one was already level and must get none.
        Assert.Equal(enables, rig.Sub.Disables);
        Assert.Equal(0, rig.Hub.Subscribers);
    }

    [Theory]
    [InlineData("self", false)]
    [InlineData("self", true)]
    [InlineData("parent", false)]
    [InlineData("parent", true)]
    [InlineData("enabled", false)]
    [InlineData("enabled", true)]
    public void Destroying_while_inactive_does_not_disable_twice(string how, bool immediately)
    {
        var rig = new Rig();
        rig.Engine.Frame(EngineKit.StepFrame);
        if (how == "self") rig.Child.SetActive(false);
        else if (how == "parent") rig.Parent.SetActive(false);
        else rig.Sub.Enabled = false;
        Assert.Equal(1, rig.Sub.Disables);

        if (immediately) rig.Engine.DestroyImmediate(rig.Grand);
        else rig.Engine.Destroy(rig.Grand);
        // The deferred variant needs a frame to take effect; the immediate one must not repeat any
        // callback during these frames.
        rig.Engine.Frames(2);

        Assert.Equal((1, 1, 1, 0), (rig.Sub.Enables, rig.Sub.Disables, rig.Sub.Destroys, rig.Hub.Subscribers));
    }
}
