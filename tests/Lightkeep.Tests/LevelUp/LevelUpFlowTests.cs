/*
 * Drives the level-up screen through LevelUpRig, from the end of a wave to the pick that closes
 * it. EventHub.LevelEnded starts the wait, rig.Run advances it by the given seconds, and a pick
 * arrives by a card's button, a direct ChooseAbility call or the AbilitySelected event. Without a
 * loaded video one pick ends the screen; with one, the first pick leads to a bonus round and the
 * second ends it. The game state and the event hub are static, hence the "Statics" collection.
 */
using Lightkeep.Art;
using Lightkeep.Core;
using Lightkeep.Engine.UI;
using Lightkeep.Progression;

namespace Lightkeep.Tests.LevelUp;

[Collection("Statics")]
public sealed class LevelUpFlowTests
{
    [Fact]
    public void The_screen_opens_two_seconds_of_game_time_after_the_wave_and_punches_in_with_a_fanfare()
    {
        var rig = LevelUpRig.Create();
        EventHub.LevelEnded();
        // Stops 0.1 s before the screen is due: play goes on and the popup is hidden, yet the
        // cards are already dealt. The next 0.2 s end 0.1 s past the delay.
        rig.Run(LevelUpController.ShowDelay - 0.1f);

        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.False(rig.Popup.ActiveSelf);
        Assert.Equal(LevelUpController.CardCount, rig.ShownSlugs().Count());

        rig.Run(0.2f);
        Assert.Equal(GameState.LevelUp, GameController.CurrentGameState);
        Assert.True(rig.Popup.ActiveSelf && rig.Controller._levelUpBlur!.ActiveSelf);
        Assert.True(rig.Controller._levelUpBlur.GetComponent<UiRect>()!.BlocksInput);
        Assert.True(rig.Engine.Tweens.IsTweening(rig.Popup, "punch"));
        // The fanfare is not played as the screen opens; it must follow within the next 0.6 s.
        Assert.Equal(0, rig.Played(LevelUpController.LevelUpSound));

        rig.Run(0.6f);
        Assert.Equal(1, rig.Played(LevelUpController.LevelUpSound));
    }

    [Fact]
    public void Without_a_video_the_first_pick_closes_the_screen_and_resumes_play()
    {
        var rig = LevelUpRig.Create(videoLoaded: false);
        rig.Open();
        // A speed other than 1 is set so that the 1 expected below proves that closing the screen
        // resets it.
        rig.Engine.Time.TimeScale = 2f;
        var card = rig.Cards[1];
        string slug = card.GetSlug();

        // Pressing the real button covers the whole way from the card to the controller, which the
        // direct ChooseAbility calls in the next test leave out.
        card.GameObject.Find("ChooseButton")!.GetComponent<UiButton>()!.Press();

        Assert.Equal([slug], rig.Controller._selectedAbilityIds);
        Assert.Equal(slug + " 1", rig.Engine.Log.GameLines[^1]);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Popup.ActiveSelf || rig.Controller._levelUpBlur!.ActiveSelf);
        Assert.Equal(1, rig.LevelUpEndedCount);
        // The pick that closes the screen accounts for two plays of this sound. With a bonus round
        // the first pick plays it once and the closing one twice, which makes 3.
        Assert.Equal(2, rig.Played(LevelUpController.ChooseSound));
    }

    [Fact]
    public void With_a_video_loaded_a_bonus_pick_follows_and_the_second_pick_closes()
    {
        var rig = LevelUpRig.Create(videoLoaded: true);
        var c = rig.Controller;
        rig.Open();

        c.ChooseAbility(0);
        Assert.True(c.isRewardedAbilitySelected);
        Assert.Equal(GameState.LevelUp, GameController.CurrentGameState);
        Assert.True(rig.Popup.ActiveSelf && c.CampStoreTitle!.ActiveSelf);
        Assert.False(c.LevelUpLogo!.ActiveSelf || c.ChooseAbilityTitle!.ActiveSelf);
        Assert.True(rig.Engine.Tweens.IsTweening(rig.Popup, "punch"));
        Assert.Equal(0, rig.LevelUpEndedCount);
        Assert.Equal(1, rig.Played(LevelUpController.ChooseSound));

        // Read after the first pick, so that it names the card on show in the bonus round.
        string second = rig.Cards[2].GetSlug();
        c.ChooseAbility(2);
        Assert.Equal(second + " 2", rig.Engine.Log.GameLines[^1]);
        Assert.False(c.isRewardedAbilitySelected);
        Assert.Equal(GameState.Play, GameController.CurrentGameState);
        Assert.False(rig.Popup.ActiveSelf || c.CampStoreTitle.ActiveSelf);
        // The bonus round swapped the titles; they must be back for the next level-up.
        Assert.True(c.LevelUpLogo.ActiveSelf && c.ChooseAbilityTitle.ActiveSelf && c.Abilities!.ActiveSelf);
        Assert.Equal(1, rig.LevelUpEndedCount);
        Assert.Equal(3, rig.Played(LevelUpController.ChooseSound));
        Assert.Equal(2, c._selectedAbilityIds.Count);
    }

    [Fact]
    public void The_screen_gives_every_card_its_index_and_the_controller_stops_listening_when_inactive()
    {
        var rig = LevelUpRig.Create();
        Assert.Equal([0, 1, 2], rig.Cards.Select(v => v.GetIndex()));
        Assert.All(rig.Cards, v => Assert.NotNull(v._iconView));

        rig.Controller.GameObject.SetActive(false);
        EventHub.LevelEnded();
        // Waits past the moment the screen would have opened, so a hidden popup means the event
        // was ignored and not merely still pending.
        rig.Run(LevelUpController.ShowDelay + 0.1f);
        Assert.False(rig.Popup.ActiveSelf);
        EventHub.AbilitySelected(0);
        Assert.Empty(rig.Controller._selectedAbilityIds);
    }

    [Fact]
    public void A_gold_card_shows_the_gold_counter_as_the_screen_opens_and_while_it_is_open()
    {
        var gold = new Ability { Slug = "gold", Title = "Treasure", Description = "gold", Icon = AbilityIconGraphic.Gold, AbilityHandlerObject = new GoldIncrease { _amount = 50 } };
        // Three abilities for three cards, so the gold card is sure to be dealt.
        var rig = LevelUpRig.Create(LevelUpRig.Pool(gold, LevelUpRig.Plain("a"), LevelUpRig.Plain("b")));

        EventHub.LevelEnded();
        // the last coins of the wave land while the screen waits to open
        ResourceController.AddGold(25);
        rig.Run(LevelUpController.ShowDelay + 0.1f);
        var shown = rig.Cards.Single(c => c.GetSlug() == "gold");
        // The cards were dealt at 200 gold, before the 25 arrived, so the text must be renewed on
        // opening: 200 + 25 = 225, and 50 more is 275. The 100 added later must show at once, as
        // 325.
        Assert.Equal("225", shown._currentValueView!.Text);
        Assert.Equal("275", shown._nextValueView!.Text);
        Assert.True(shown._goldUnitView!.ActiveSelf);

        ResourceController.AddGold(100);
        Assert.Equal("325", shown._currentValueView.Text);
    }
}

