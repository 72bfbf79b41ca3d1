/*
 * Plays drags on a small building field and checks what a drop does: move to a free spot, merge
 * with an equal tower, or go back. A test places towers, clears the sound log, then presses, holds
 * and releases, either through Drag or step by step. It then reads the events, sounds and closed
 * spots recorded by the field, and the state of the towers themselves. The game state is static
 * and decides whether a drag may begin and whether a release counts, so a test sets it at the
 * moment it matters.
 */
using System.Numerics;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Rendering;
using Lightkeep.Progression;
using Lightkeep.Towers;

namespace Lightkeep.Tests.Building;

/// <summary>
/// The tests write static state such as CurrentGameState and Gold; xUnit does not run the tests of
/// one collection in parallel, so they cannot disturb others in this collection.
/// </summary>
[Collection("Statics")]
public sealed class DragMergeTests
{
    private static readonly Vector2 A = BuildingField.Spot(0);
    private static readonly Vector2 B = BuildingField.Spot(1);
    private static readonly Vector2 C = BuildingField.Spot(2);

    [Theory]
    [InlineData(GameState.Play)]
    [InlineData(GameState.Tutorial)]
    public void A_tower_dropped_on_a_free_spot_moves_there(GameState state)
    {
        var field = new BuildingField();
        GameController.CurrentGameState = state;
        var tower = field.Place(1, A);
        // Cleared after placing, so the sound check below counts only what the drag plays.
        field.Sounds.ClearLog();

        field.Drag(A, B);

        Assert.Equal((A, B, tower), Assert.Single(field.Dragged));
        Assert.Equal(new Vector3(B, 0), tower.Transform.Position);
        // StartPosition has to follow the tower, since a later refused drop sends it back there.
        Assert.Equal(new Vector3(B, 0), tower.GetComponent<TowerMerge>()!.StartPosition);
        // B as the only closed spot proves two things at once: the target was taken and A was
        // given up.
        Assert.Equal(new[] { B }, field.Service.ClosedSpots.Keys);
        Assert.Equal(new[] { "build" }, field.PlayedKeys);
        Assert.Empty(field.Merged);
        Assert.True(tower.GetComponent<TowerSettings>()!.EnabledToShoot);

        // the next drag starts from the new spot
        field.Drag(B, C);
        Assert.Equal((B, C, tower), field.Dragged[^1]);
        Assert.Equal(new Vector3(C, 0), tower.Transform.Position);
    }

    /// <summary>
    /// Level 8 is the highest that can still merge, giving 9; a pair of nines is covered by the
    /// refusal test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void Equal_towers_merge_into_the_next_level_on_the_target_spot(int level)
    {
        var field = new BuildingField();
        var dragged = field.Place(level, A);
        var target = field.Place(level, B);
        field.Sounds.ClearLog();

        field.Drag(A, B);

        // Neither tower is upgraded in place: both are destroyed and a new one stands on B, so
        // references to the old two must not be kept after a merge.
        Assert.True(dragged.IsDestroyed);
        Assert.True(target.IsDestroyed);
        var merged = Assert.Single(field.Towers());
        Assert.Equal(level + 1, merged.GetComponent<TowerSettings>()!.Level);
        Assert.Equal(new Vector3(B, 0), merged.Transform.Position);
        Assert.Equal(new[] { B }, field.Service.ClosedSpots.Keys);
        Assert.Same(merged, field.TowerAt(B));
        Assert.Equal((level + 1, B), Assert.Single(field.Merged));
        // The exact list also shows that the ordinary "build" drop sound is not played on top of
        // the merge sound.
        Assert.Equal(new[] { "tower_merge" }, field.PlayedKeys);
    }

    /// <summary>
    /// Both directions of a mismatch are tried, then nine on nine, which is equal but has no next
    /// level, and nine on one.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(9, 9)]
    [InlineData(9, 1)]
    public void Unequal_towers_and_level_nine_go_back(int draggedLevel, int targetLevel)
    {
        var field = new BuildingField();
        var dragged = field.Place(draggedLevel, A);
        var target = field.Place(targetLevel, B);
        field.Sounds.ClearLog();

        field.Drag(A, B);

        // A refused drop onto an occupied spot is still reported as a drag, once; only the absence
        // of a merge and the old positions show the refusal.
        Assert.Single(field.Dragged);
        Assert.Empty(field.Merged);
        Assert.True(dragged.IsAlive && target.IsAlive);
        Assert.Equal(new Vector3(A, 0), dragged.Transform.Position);
        Assert.Same(dragged, field.TowerAt(A));
        Assert.Same(target, field.TowerAt(B));
        Assert.Equal(new[] { "build" }, field.PlayedKeys);
    }

    [Fact]
    public void A_tower_released_between_spots_goes_back_with_a_punch()
    {
        var field = new BuildingField();
        var tower = field.Place(1, A);
        // The same span is enough below for the scale to return to one, so a changed scale after
        // the drag belongs to the release.
        field.Frames(20);
        field.Sounds.ClearLog();

        // The midpoint belongs to neither spot, so unlike a drop on an occupied spot this reports
        // no drag at all.
        field.Drag(A, (A + B) / 2);

        Assert.Empty(field.Dragged);
        Assert.Equal(new Vector3(A, 0), tower.Transform.Position);
        Assert.Same(tower, field.TowerAt(A));
        Assert.Equal(new[] { "build" }, field.PlayedKeys);
        // The punch shows as a scale other than one right after the release, and must end at
        // exactly one, or repeated misses would leave the tower misshapen.
        Assert.NotEqual(Vector3.One, tower.Transform.LocalScale);
        field.Frames(20);
        Assert.Equal(Vector3.One, tower.Transform.LocalScale);
    }

    [Theory]
    [InlineData(GameState.LevelUp)]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.GameOver)]
    public void A_release_outside_play_puts_the_tower_back_silently(GameState state)
    {
        var field = new BuildingField();
        var tower = field.Place(1, A);
        field.Sounds.ClearLog();

        field.PressAt(A);
        field.HoldAt(B);
        // Proves the tower really left A before the state changes; otherwise the return checked
        // below would prove nothing.
        Assert.Equal(B.X, tower.Transform.Position.X, 3);
        GameController.CurrentGameState = state;
        // Held frames in play each add an entry, so the count is taken after the state change and
        // must stay put for two more held frames.
        int dragStarts = field.DragStarts.Count;
        field.HoldAt(B, 2);
        Assert.Equal(dragStarts, field.DragStarts.Count);
        field.Release();

        // The drag still has to end once, although it no longer counts as a drop: the pointer is
        // over free spot B, yet the tower returns to A without a sound.
        Assert.Equal(1, field.DragEnds);
        Assert.Empty(field.Dragged);
        Assert.Equal(new Vector3(A, 0), tower.Transform.Position);
        Assert.Equal(new[] { A }, field.Service.ClosedSpots.Keys);
        Assert.Empty(field.PlayedKeys);
        Assert.True(tower.GetComponent<TowerSettings>()!.EnabledToShoot);
        Assert.All(tower.GetComponentsInChildren<Drawable>(), d => Assert.Equal(Drawable.DefaultLayer, d.SortingLayer));
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.LevelUp)]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.GameOver)]
    public void A_tower_cannot_be_dragged_outside_play_and_tutorial(GameState state)
    {
        var field = new BuildingField();
        var tower = field.Place(1, A);
        // Here the state is set before the press, so the drag must not begin; the test above
        // changes it in the middle of one.
        GameController.CurrentGameState = state;

        field.PressAt(A);
        field.HoldAt(B);

        Assert.Equal(new Vector3(A, 0), tower.Transform.Position);
        Assert.Empty(field.DragStarts);
        Assert.False(tower.GetComponent<TowerMerge>()!.IsDragging);
        Assert.True(tower.GetComponent<TowerSettings>()!.EnabledToShoot);
    }

    [Fact]
    public void While_dragging_equal_labels_light_up_the_tower_floats_above_and_holds_fire()
    {
        var field = new BuildingField();
        var dragged = field.Place(3, A);
        var twin = field.Place(3, B);
        var other = field.Place(2, C);
        TextRenderer Label(GameObject t) => t.GetComponent<TowerMerge>()!._levelValueView!;

        field.PressAt(A);
        field.HoldAt(new Vector2(0, -1), 4);

        Assert.Equal(Enumerable.Repeat(3, 5), field.DragStarts); // every held frame, the press frame too
        Assert.Equal(TowerMerge.HighlightColor, Label(dragged).Color);
        Assert.Equal(TowerMerge.HighlightColor, Label(twin).Color);
        Assert.Equal(TowerMerge.LabelColor, Label(other).Color);
        Assert.False(dragged.GetComponent<TowerSettings>()!.EnabledToShoot);
        // The same drawables are kept for the checks after the release, which compare their
        // restored layer and order.
        var parts = dragged.GetComponentsInChildren<Drawable>();
        Assert.All(parts, d => Assert.Equal(Drawable.UiLayer, d.SortingLayer));
        // Orders 2, 3 and 4 become 100, 101 and 102, so the parts keep their order among
        // themselves while floating above the rest.
        Assert.Equal(new[] { 100, 101, 102 }, parts.Select(d => d.SortingOrder));

        field.Release();

        Assert.Equal(1, field.DragEnds);
        Assert.All(new[] { dragged, twin, other }, t => Assert.Equal(TowerMerge.LabelColor, Label(t).Color));
        Assert.All(parts, d => Assert.Equal(Drawable.DefaultLayer, d.SortingLayer));
        Assert.Equal(new[] { 2, 3, 4 }, parts.Select(d => d.SortingOrder));
        Assert.True(dragged.GetComponent<TowerSettings>()!.EnabledToShoot);
    }

    [Fact]
    public void A_tap_after_a_refused_drop_leaves_the_tower_on_its_spot()
    {
        // after a refused drop onto B and the move of B's tower away, a plain tap on the first tower must not
        // send it to the spot it was once refused on
        var spots = new[] { A, B, C };
        var field = new BuildingField(spots);
        var first = field.Place(1, A);
        var second = field.Place(2, B);
        field.Drag(A, B);                      // refused: back to A
        field.Drag(B, C);                      // the level-2 tower leaves B
        // Forgets the two drags of the setup, so an entry found below could only come from the
        // tap.
        field.Dragged.Clear();

        field.PressAt(A);
        field.Release();

        Assert.Empty(field.Dragged);
        Assert.Equal(new Vector3(A, 0), first.Transform.Position);
        Assert.Same(second, field.TowerAt(C));
        // With towers on A and C, B is the only free spot; had the tap sent the first tower to B,
        // A would be returned here.
        Assert.Equal(new Vector3(B, 0), field.Service.GetFreeSpotPosition());
    }

    [Fact]
    public void The_spot_a_merge_frees_is_built_on_at_once()
    {
        // With only two spots the field is full until the merge, so the new tower can stand
        // nowhere but on A, the spot the merge gives up.
        var field = new BuildingField(new[] { A, B });
        field.Place(1, A);
        field.Place(1, B);
        field.Drag(A, B);
        ResourceController.Gold = 1000;

        field.Factory.CreateTower();

        Assert.Equal(1, field.TowerAt(A).GetComponent<TowerSettings>()!.Level);
        Assert.Equal(2, field.TowerAt(B).GetComponent<TowerSettings>()!.Level);
    }
}
