using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;
using Lightkeep.Services;
using Lightkeep.Tests.Game;

namespace Lightkeep.Tests.Progression;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared static
/// resources require.
/// </summary>
[Collection("Statics")]
public sealed class ResourceControllerTests
{
    /// <summary>
    /// Holds what a test needs after set-up, plus a record of the zones created from the templates.
    /// </summary>
    private sealed class Hud
    {
        public required GameEngine Engine;
        public required ResourceController Controller;
        /// <summary>
        /// Filled together with ZoneKinds, so the same index in both lists describes the same zone.
        /// </summary>
        public readonly List<Vector3> ZonesCreated = new();
        public readonly List<string> ZoneKinds = new();

        public void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += 0.02f) Engine.Frame(0.02f);
        }

        public static string Text(UiText? label) => label!.Text;
    }

    /// <summary>A resource controller with every HUD widget, started (its Start has run).</summary>
    private static Hud NewHud(Action<Lightkeep.Engine.Storage.IKeyValueStore>? saved = null, bool buttonStartsEnabled = false)
    {
        StaticState.ResetAll();
        // Runs between the reset and the controller's Start: earlier, the values would be wiped;
        // later, Start would not see them.
        saved?.Invoke(GameServices.Store);
        var engine = new GameEngine(1);
        GameController.CurrentGameState = GameState.Play;
        UiText Label(string name) => engine.CreateObject(name).AddComponent<UiText>();
        var hudButton = engine.CreateObject("build").AddComponent<UiButton>(b => b.Interactable = buttonStartsEnabled);
        // Declared before the templates because their callbacks capture it. They run only when a
        // zone is created, by which time it has been assigned.
        Hud? hud = null;
        Template ZoneTemplate(string kind) => new(kind, go =>
        {
            hud!.ZonesCreated.Add(go.Transform.Position);
            hud.ZoneKinds.Add(kind);
        });
        var controller = engine.CreateObject("resources").AddComponent<ResourceController>(c =>
        {
            c.buildButton = hudButton;
            c.buildPriceLabel = Label("price");
            c.GoldView = Label("gold");
            c.GemsView = Label("gems");
            c.HPValue = Label("hp");
            c.GoldIcon = engine.CreateObject("goldIcon");
            c.GemIcon = engine.CreateObject("gemIcon");
            c.HPIcon = engine.CreateObject("hpIcon");
            c.HPView = engine.CreateObject("hpBar");
            // Starts the bar at full width, since the tests expect its X scale to be the health
            // fraction times HpFullWidth.
            c.HPView.Transform.LocalScale = new Vector3(c.HpFullWidth, 1, 1);
            c._frostZoneTemplate = ZoneTemplate("frost");
            c._poisonZoneTemplate = ZoneTemplate("poison");
            c._spikesZoneTemplate = ZoneTemplate("spikes");
        });
        hud = new Hud { Engine = engine, Controller = controller };
        engine.Frame(0.02f);
        return hud;
    }

    [Fact]
    public void Start_replaces_leftovers_with_defaults_and_leaves_the_button_as_the_scene_set_it()
    {
        // The store argument is ignored; the callback is used only for its timing, after the reset
        // and before Start.
        var hud = NewHud(_ =>
        {
            // what a previous run left behind
            ResourceController.Gold = 999;
            ResourceController.TowerPrice = 125;
            ResourceController.ZoneCount = 3;
            ResourceController.HP = 0;
        }, buttonStartsEnabled: false);
        var c = hud.Controller;

        Assert.Equal("100/100", Hud.Text(c.HPValue));
        Assert.Equal("200", Hud.Text(c.GoldView));
        Assert.Equal("0", Hud.Text(c.GemsView));
        Assert.Equal("50", Hud.Text(c.buildPriceLabel));
        Assert.Equal(0, ResourceController.ZoneCount);
        // Start leaves the button alone: 200 gold would cover the price of 50, yet it stays
        // disabled as the scene set it.
        Assert.False(c.buildButton!.Interactable);
    }

    [Fact]
    public void Boss_gem_value_survives_the_defaults()
    {
        // Needs no HUD, as both the field and the loading method are static.
        ResourceController.GemsPerBoss = 42;
        ResourceController.LoadDefaultResources();
        Assert.Equal(42, ResourceController.GemsPerBoss);
    }

    [Fact]
    public void Saved_values_overlay_the_defaults_and_missing_keys_keep_them()
    {
        var hud = NewHud(store =>
        {
            store.SetFloat(ConstKeys.GLOBAL_SKILL_HEALTH, 150);
            // The label drops the fraction, so 30.7 shows as 30.
            store.SetFloat(ConstKeys.GEMS, 30.7f);
            store.SetFloat(ConstKeys.GLOBAL_SKILL_CRITICAL_CHANCE, 9);
            store.SetFloat(ConstKeys.GLOBAL_SKILL_FROST_DURATION, 2.5f);
        });

        Assert.Equal("150/150", Hud.Text(hud.Controller.HPValue));
        Assert.Equal("30", Hud.Text(hud.Controller.GemsView));
        Assert.Equal(9, ResourceController.CriticalChance);
        Assert.Equal(2.5f, ResourceController.FrostDuration);
        // Nothing was saved for critical damage or tap damage, so both keep their defaults.
        Assert.Equal(120, ResourceController.CriticalDamage);
        Assert.Equal(2, ResourceController.TapDamage);
    }

    [Fact]
    public void Game_start_restores_saved_health_but_not_gold_or_price()
    {
        var hud = NewHud(store => store.SetFloat(ConstKeys.GLOBAL_SKILL_HEALTH, 150));
        // Health falls from 150 to 110, and the tower takes gold from 200 to 150 and the price
        // from 50 to 75. Starting the game must undo only the health loss.
        EventHub.DamageReceived(40);
        EventHub.TowerCreated(hud.Controller.Transform);

        EventHub.GameStarted();

        Assert.Equal(150, ResourceController.HP);
        Assert.Equal("150/150", Hud.Text(hud.Controller.HPValue));
        Assert.Equal(150, ResourceController.Gold);
        Assert.Equal(75, ResourceController.TowerPrice);
    }

    /// <summary>
    /// The last row deals more than the 100 health available, so the result stops at 0 and not at
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(20, 80f, "80/100")]
    [InlineData(99, 1f, "1/100")]
    [InlineData(105, 0f, "0/100")]
    public void Damage_lowers_health_bar_and_label(int damage, float health, string label)
    {
        var hud = NewHud();
        EventHub.DamageReceived(damage);
        // The bar shrinks over time, so a second passes before its width is compared.
        hud.Run(1f);

        Assert.Equal(health, ResourceController.HP);
        Assert.Equal(label, Hud.Text(hud.Controller.HPValue));
        Assert.Equal(health / 100f * hud.Controller.HpFullWidth, hud.Controller.HPView!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Game_over_is_raised_once_and_later_damage_is_ignored()
    {
        var hud = NewHud();
        int gameOvers = 0;
        EventHub.OnGameOver += () => gameOvers++;

        // The first hit leaves 40 health, the second takes it to 0 and ends the game. The further
        // hits of 10 and 0 arrive at zero health and must not raise the event again.
        EventHub.DamageReceived(60);
        Assert.Equal(0, gameOvers);
        EventHub.DamageReceived(45);
        EventHub.DamageReceived(10);
        EventHub.DamageReceived(0);
        hud.Run(1f);

        Assert.Equal(1, gameOvers);
        Assert.Equal(0, ResourceController.HP);
        Assert.Equal("0/100", Hud.Text(hud.Controller.HPValue));
        Assert.Equal(0, hud.Controller.HPView!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Gold_change_truncates_the_counter_sets_the_button_and_stores_gold()
    {
        var hud = NewHud(buttonStartsEnabled: true);
        ResourceController.TowerPrice = 75;
        // The label truncates to 74 and does not round to 75, while the button and the store use
        // the exact 74.9, which is just short of the price.
        ResourceController.Gold = 74.9f;
        EventHub.GoldAmountChanged(false);

        Assert.Equal("74", Hud.Text(hud.Controller.GoldView));
        Assert.False(hud.Controller.buildButton!.Interactable);
        Assert.Equal(74.9f, GameServices.Store.GetFloat(ConstKeys.GOLD));

        // Gold equal to the price is enough to build.
        ResourceController.Gold = 75f;
        EventHub.GoldAmountChanged(false);
        Assert.True(hud.Controller.buildButton.Interactable);
    }

    [Fact]
    public void Gems_change_stores_gems_and_leaves_the_button_alone()
    {
        var hud = NewHud(buttonStartsEnabled: true);
        // Zero gold cannot pay for a tower, so the button would turn off here if a gem change
        // re-evaluated it.
        ResourceController.Gold = 0;
        ResourceController.Gems = 12.9f;
        EventHub.GemsAmountChanged(false);

        Assert.Equal("12", Hud.Text(hud.Controller.GemsView));
        Assert.Equal(12.9f, GameServices.Store.GetFloat(ConstKeys.GEMS));
        Assert.True(hud.Controller.buildButton!.Interactable);
    }

    [Fact]
    public void Each_tower_costs_the_price_and_raises_it()
    {
        var hud = NewHud(buttonStartsEnabled: true);
        var c = hud.Controller;

        // The first tower costs 50: gold goes from 200 to 150 and the price to 75, which is still
        // affordable.
        EventHub.TowerCreated(c.Transform);
        Assert.Equal(150, ResourceController.Gold);
        Assert.Equal("75", Hud.Text(c.buildPriceLabel));
        Assert.Equal("150", Hud.Text(c.GoldView));
        Assert.True(c.buildButton!.Interactable);

        // The second costs 75: gold drops to 75 while the price rises to 100, so the button turns
        // off.
        EventHub.TowerCreated(c.Transform);
        Assert.Equal(75, ResourceController.Gold);
        Assert.Equal(100, ResourceController.TowerPrice);
        Assert.Equal("100", Hud.Text(c.buildPriceLabel));
        Assert.False(c.buildButton.Interactable);
        Assert.Equal(75f, GameServices.Store.GetFloat(ConstKeys.GOLD));
    }

    [Fact]
    public void Zones_take_the_positions_in_order_and_unknown_kinds_are_frost()
    {
        var hud = NewHud();
        var positions = hud.Controller._zonePositions;

        EventHub.ZoneAdded("poison");
        EventHub.ZoneAdded("poison");
        EventHub.ZoneAdded("frost");
        // An unknown kind falls back to the frost template and is counted as frost, which gives
        // two frost, two poison and four zones in all.
        EventHub.ZoneAdded("lava");

        Assert.Equal(new[] { "poison", "poison", "frost", "frost" }, hud.ZoneKinds);
        // Positions are used up by the total number of zones and not per kind, so mixed kinds
        // still fill the first four in order.
        Assert.Equal(positions.Take(4), hud.ZonesCreated);
        Assert.Equal(2, ResourceController.PoisonZoneCount);
        Assert.Equal(2, ResourceController.FrostZoneCount);
        Assert.Equal(0, ResourceController.SpikesZoneCount);
        Assert.Equal(4, ResourceController.ZoneCount);
    }

    // A shake that starts on top of an unfinished one must start from the icon's rest scale, or the icon
    // creeps to a new size with every quick succession of hits or coins.
    [Theory]
    [InlineData("gold")]
    [InlineData("gems")]
    [InlineData("hp")]
    public void A_new_shake_snaps_the_running_one_to_its_end_first(string which)
    {
        var hud = NewHud();
        var c = hud.Controller;
        var icon = which switch { "gold" => c.GoldIcon!, "gems" => c.GemIcon!, _ => c.HPIcon! };
        void Shake()
        {
            // The true argument asks for the shake; damage has no such flag and shakes the health
            // icon by itself.
            if (which == "gold") EventHub.GoldAmountChanged(true);
            else if (which == "gems") EventHub.GemsAmountChanged(true);
            else EventHub.DamageReceived(1);
        }

        Shake();
        // Long enough for the scale to have left 1 but too short for the shake to finish, so the
        // next one overlaps it.
        hud.Run(0.04f);
        Assert.NotEqual(Vector3.One, icon.Transform.LocalScale);
        Shake();
        hud.Run(1f);

        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void Gold_without_shake_does_not_move_the_icon()
    {
        var hud = NewHud();
        EventHub.GoldAmountChanged(false);
        // No frame is run first, so a tween started by the event would still be active here.
        Assert.False(hud.Engine.Tweens.IsTweening(hud.Controller.GoldIcon!));
    }

    [Fact]
    public void Adding_nothing_still_sounds_and_shakes()
    {
        // Uses the full game host because the sounds are checked as well, and NewHud creates no
        // audio controller.
        using var host = TestGame.Start();
        host.RunFrames(1);
        var icon = host.Engine.CreateObject("goldIcon");
        var gemIcon = host.Engine.CreateObject("gemIcon");
        host.Engine.CreateObject("resources").AddComponent<ResourceController>(c =>
        {
            c.GoldIcon = icon;
            c.GemIcon = gemIcon;
            StandInWiring.Fill(c, host.Engine);
        });
        // Cleared after the set-up, so the exact list below holds just the two sounds of the calls
        // that follow.
        host.Sounds().ClearLog();

        // A zero amount is not skipped: it takes the same path as a real gain, with sound and
        // shake.
        ResourceController.AddGold(0);
        ResourceController.AddGems(0);

        Assert.Equal(new[] { "gold_collect", "gems_collect" }, host.PlayedKeys());
        Assert.True(host.Engine.Tweens.IsTweening(icon, "punch"));
        Assert.True(host.Engine.Tweens.IsTweening(gemIcon, "punch"));
    }
}
