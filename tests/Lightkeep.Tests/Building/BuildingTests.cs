/*
 * Checks buying towers: which spot is taken, what is paid, how the price climbs and when nothing
 * may happen. Each test makes its own BuildingField, sets the gold, calls the factory and then
 * compares the service's spots, the recorded events, the sounds and the resources. Gold is set
 * only after the field is built, because building it resets static state and adds a fresh resource
 * controller.
 */
using System.Numerics;
using Lightkeep.Progression;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Building;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because gold, price and
/// events are static.
/// </summary>
[Collection("Statics")]
public sealed class BuildingTests
{
    private static readonly Vector2[] TwoSpots = { new(-1.7f, -3.2f), new(1.7f, -3.2f) };

    [Fact]
    public void The_factory_reads_every_spot_in_child_order()
    {
        var field = new BuildingField();
        Assert.Equal(15, field.Service.Spots.Count);
        // Compares as a sequence, so the right spots in the wrong order also fail. The 15 are
        // three rows of five.
        Assert.Equal(Enumerable.Range(0, 15).Select(BuildingField.Spot), field.Service.Spots);
    }

    [Fact]
    public void Gold_equal_to_the_price_buys_a_level_one_tower_on_a_free_spot()
    {
        var field = new BuildingField();
        // Exactly the starting price, to pin down that equality is enough; the balance then ends
        // at 0.
        ResourceController.Gold = 50;
        field.Factory.CreateTower();

        var tower = Assert.Single(field.Towers());
        Assert.Equal(1, tower.GetComponent<TowerSettings>()!.Level);
        var spot = Assert.Single(field.Service.ClosedSpots);
        Assert.Same(tower, spot.Value);
        Assert.Contains(spot.Key, field.Service.Spots);
        // The key under which the tower is filed must also be where it stands, with z at 0.
        Assert.Equal(new Vector3(spot.Key, 0), tower.Transform.Position);
        Assert.Same(tower.Transform, Assert.Single(field.Created));
        Assert.Equal(0f, ResourceController.Gold);
        Assert.Equal(new[] { "build" }, field.PlayedKeys);
    }

    [Fact]
    public void Too_little_gold_does_nothing_at_all()
    {
        var field = new BuildingField();
        // Half a coin short of 50, so rounding the gold up would wrongly allow the purchase.
        ResourceController.Gold = 49.5f;
        field.Factory.CreateTower();

        Assert.Empty(field.Towers());
        Assert.Empty(field.Service.ClosedSpots);
        Assert.Empty(field.Created);
        Assert.Empty(field.PlayedKeys);
        Assert.Equal(49.5f, ResourceController.Gold);
        Assert.Equal(50, ResourceController.TowerPrice);
    }

    [Fact]
    public void Each_tower_raises_the_price_and_pays_the_old_one()
    {
        var field = new BuildingField();
        ResourceController.Gold = 1000;
        var prices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Read before the purchase, so the list holds the price each tower was actually bought
            // at.
            prices.Add(ResourceController.TowerPrice);
            field.Factory.CreateTower();
        }
        Assert.Equal(new[] { 50, 75, 100 }, prices);
        Assert.Equal(125, ResourceController.TowerPrice);
        // 1000 - 225 leaves 775. Charging the raised price instead would take 75 + 100 + 125 and
        // leave 700.
        Assert.Equal(1000f - 50 - 75 - 100, ResourceController.Gold);
        Assert.Equal(3, field.Service.ClosedSpots.Count);
    }

    [Fact]
    public void With_every_spot_taken_the_button_does_nothing_even_with_gold()
    {
        var field = new BuildingField(TwoSpots);
        ResourceController.Gold = 1000;
        field.Factory.CreateTower();
        field.Factory.CreateTower();
        // the second tower had exactly one spot left and took it
        Assert.Equal(TwoSpots.OrderBy(p => p.X), field.Service.ClosedSpots.Keys.OrderBy(p => p.X));
        Assert.False(field.Service.IsFreeSpotExist());
        // A full field answers with the marker value instead of throwing, so callers have to
        // compare against it.
        Assert.Equal(TowerService.NoFreeSpot, field.Service.GetFreeSpotPosition());

        // 1000 - 50 - 75 leaves 875, well above the next price of 100, so only the lack of a spot
        // can stop the third purchase.
        float gold = ResourceController.Gold;
        field.Factory.CreateTower();
        Assert.Equal(2, field.Towers().Count);
        Assert.Equal(2, field.Created.Count);
        Assert.Equal(2, field.PlayedKeys.Count);
        Assert.Equal(gold, ResourceController.Gold);
        Assert.Equal(100, ResourceController.TowerPrice);
    }

    [Fact]
    public void Placement_is_spread_over_the_free_spots()
    {
        var field = new BuildingField();
        // Asking for a position does not occupy it, so all 60 draws choose among the same 15
        // spots. The bar of more than 5 is kept low: it catches a fixed choice without demanding
        // an even spread.
        var drawn = Enumerable.Range(0, 60).Select(_ => field.Service.GetFreeSpotPosition()).Distinct().Count();
        Assert.True(drawn > 5, $"only {drawn} different spots drawn");
    }

    [Fact]
    public void A_second_build_snaps_the_first_towers_punch_to_its_end()
    {
        var field = new BuildingField();
        ResourceController.Gold = 1000;
        field.Factory.CreateTower();
        field.Frames(3);
        // Fetched while it is the only tower, so index 0 is certain to be the first one.
        var first = field.Towers()[0];
        // Three frames in, the scale animation must still be running, or the last check would
        // prove nothing.
        Assert.NotEqual(Vector3.One, first.Transform.LocalScale);
        // No frame runs between this call and the check, so the jump to full scale can only come
        // from the purchase itself.
        field.Factory.CreateTower();
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
    }
}
