/*
 * Tests how the army manager spends gold: placing troops on formation spots, adding gold, and
 * queueing training. Each test builds the formation scene, sets GameModel.Gold afterwards, then
 * drives the game through simulated clicks or direct calls on the manager. A click runs from the
 * picker's chosen slot through a FormationButton to the manager, and the result is read back from
 * GameModel, the spot objects and the log. GameModel and the other game state are static, so the
 * class joins the shared collection and relies on the base class to reset the command statics
 * around each test.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

[Collection(GameStaticsCollection.Name)]
public sealed class ArmyProductionTests : CommandTestBase
{
    [Fact]
    public void Starting_puts_the_army_on_defence_and_hides_the_gold_messages()
    {
        // The counter is attached before the scene is built because the manager starts inside
        // BuildFormationScene. Beginning from Attack makes the switch to Defend visible.
        int defenceStarts = 0;
        GameModel.PlayerTactic = TacticTypes.Attack;
        GameModel.OnPlayerDefenseStart += () => defenceStarts++;

        var scene = BuildFormationScene();

        Assert.Same(scene.Manager, CharacterManager.Instance);
        Assert.Equal(TacticTypes.Defend, GameModel.PlayerTactic);
        Assert.Equal(1, defenceStarts);
        Assert.False(scene.Manager.goldWarning!.activeSelf);
        Assert.False(scene.Manager.addedGoldText!.activeSelf);
        Assert.NotNull(scene.Manager.characterList);
        Assert.Equal(CharacterManager.CharactersName, scene.Manager.characterParent!.name);
        Assert.Empty(log.Errors);
    }

    // The picker frames slot 1 before any press; the first tap must place that type. With a
    // single slot nothing is framed and the only slot is used.
    [Theory]
    [InlineData(10, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void A_tap_before_any_picker_press_places_the_type_the_picker_frames(int troopCount, int expectedSlot)
    {
        var scene = BuildFormationScene(troopCount);
        GameModel.Gold = 1000;
        // Pairs each frame with its index and keeps the active ones, so the list holds framed slot
        // numbers. Comparing whole lists also catches a second frame left on.
        var framed = scene.Picker._unitsSelect.Select((frame, slot) => (frame, slot)).Where(f => f.frame.activeSelf).Select(f => f.slot).ToList();
        var expectedFrames = troopCount > ButtonSelectCharacter.InitiallyFramedSlot ? new List<int> { expectedSlot } : new List<int>();
        Assert.Equal(expectedFrames, framed);

        Click("FormationButton7");

        Assert.Equal(1, CountPlaced("Unit" + expectedSlot));
        Assert.Single(GameModel.PlayerTroops);
        // Slot 1 costs 10 * (1 + 1) = 20 and leaves 980; with a single troop, slot 0 costs 10 and
        // leaves 990.
        Assert.Equal(1000 - PriceOf(expectedSlot), GameModel.Gold);
        Assert.True(log.Contains("CharacterManager spawn unit " + expectedSlot));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(3, 2f)]
    [InlineData(9, 1.7f)]
    public void Placing_with_exactly_the_price_pays_it_registers_the_unit_and_uses_up_the_spot(int slot, float scale)
    {
        GameModel.Level = 12; // the picker offers slot 9 from level 10
        var scene = BuildFormationScene();
        Click("UnitButton" + slot);
        Assert.Equal(slot, scene.Manager.selectedUnit);
        Assert.Equal([slot], scene.Picker._unitsSelect.Select((f, i) => (f, i)).Where(x => x.f.activeSelf).Select(x => x.i));
        // The exact price is the lowest amount that must be accepted: 40 for slot 3 and 100 for
        // slot 9, each leaving 0.
        GameModel.Gold = PriceOf(slot);
        var spot = Spot(12);
        var spotPosition = spot.transform.position;

        Click("FormationButton12");

        var unit = Assert.Single(GameModel.PlayerTroops);
        Assert.Equal("Unit" + slot + "(Clone)", unit.gameObject.name);
        Assert.Same(unit.gameObject, Assert.Single(GameModel.PlayerAllUnits));
        Assert.Equal(0, GameModel.Gold);
        Assert.Equal(spotPosition, unit.position);
        // The template's own scale of 0.5 is multiplied, not replaced: 0.5 * 2 = 1 for slot 3 and
        // 0.5 * 1.7 = 0.85 for slot 9.
        Assert.Equal(TemplateScale * scale, unit.localScale);
        // The templates are turned by 30 degrees, so this passes only if placement sets its own
        // rotation. A dot product near 1 means equal rotations; keeping the template's 30 degrees
        // would give about 0.87.
        Assert.True(Quaternion.Dot(VectorMath.Euler(0, 90, 0), unit.rotation) > 0.9999f, "placed units face +x");
        Assert.Equal(PhysicsWorld.IgnoreRaycastLayer, unit.gameObject.layer);
        Assert.False(spot.activeSelf);
        Assert.True(log.Contains("CharacterManager spawn unit " + slot));
        Assert.False(scene.Manager.goldWarning!.activeSelf);
    }

    [Fact]
    public void Too_little_gold_shows_the_warning_for_two_seconds_and_places_nothing()
    {
        var scene = BuildFormationScene();
        // No picker button is pressed, so the initially framed slot 1 applies. Its price is 20,
        // and 19 is the largest amount that must be refused.
        GameModel.Gold = PriceOf(1) - 1;
        var warning = scene.Manager.goldWarning!;

        Click("FormationButton3");
        Assert.True(warning.activeSelf);
        Assert.Empty(GameModel.PlayerTroops);
        Assert.Equal(PriceOf(1) - 1, GameModel.Gold);
        Assert.True(Spot(3).activeSelf);
        Assert.False(log.Contains("CharacterManager spawn unit"));

        // A second refusal while it shows does not restart the two seconds.
        host.RunSeconds(1.2f);
        Click("FormationButton4");
        // This ends just past two seconds after the first refusal. Had the second tap at about 1.2
        // seconds restarted the timer, the warning would last until about 3.2.
        host.RunSeconds(0.8f);
        Assert.False(warning.activeSelf);
        Assert.Empty(GameModel.PlayerTroops);
    }

    [Fact]
    public void After_the_battle_is_lost_a_tap_is_ignored_without_a_warning()
    {
        var scene = BuildFormationScene();
        // Gold is plentiful, so only the lost battle can explain why nothing is placed.
        GameModel.Gold = 1000;
        Manager.gameOver = true;

        Click("FormationButton0");

        Assert.Empty(GameModel.PlayerTroops);
        Assert.Equal(1000, GameModel.Gold);
        Assert.False(scene.Manager.goldWarning!.activeSelf);
        Assert.True(Spot(0).activeSelf);
    }

    [Fact]
    public void A_tap_on_an_interface_element_over_a_spot_places_nothing()
    {
        var scene = BuildFormationScene();
        GameModel.Gold = 1000;
        var point = ScriptPlayer.ScreenPointOf(host, "FormationButton20")!.Value;
        using (host.Deferring())
        {
            var cover = new GameObject("Cover");
            cover.transform.SetParent(scene.Canvas, false);
            // The spot's point is in screen pixels, while interface elements are placed in canvas
            // units, hence the conversion. Clicking the same pixel afterwards meets the cover
            // first and the spot behind it second.
            cover.AddComponent<RectTransform>().Place(Vector2.Zero, UISystem.ScreenToCanvas(point), new Vector2(60, 60));
            cover.AddComponent(new Image());
        }

        ClickAt(point);

        Assert.Empty(GameModel.PlayerTroops);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Added_gold_shows_its_notice_only_when_asked_and_for_0_7_seconds(bool notice)
    {
        var scene = BuildFormationScene();
        GameModel.Gold = 100;
        var text = scene.Manager.addedGoldText!;

        scene.Manager.AddGold(25, notice);

        Assert.Equal(125, GameModel.Gold);
        Assert.Equal(25, scene.Manager.amountAdded);
        Assert.Equal(notice, text.activeSelf);
        if (notice) Assert.Equal("+25", text.GetComponentInChildren<Text>()!.text);
        // The two waits bracket the 0.7 seconds: the notice must still show at 0.65 and be gone at
        // 0.75. Without a notice the text stays hidden throughout.
        host.RunSeconds(0.65f);
        Assert.Equal(notice, text.activeSelf);
        host.RunSeconds(0.1f);
        Assert.False(text.activeSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_slot_that_does_not_exist_places_nothing_and_says_so(int slot)
    {
        var scene = BuildFormationScene();
        GameModel.Gold = 1000;
        // Called directly because the picker has no button for such a slot. Ten troops fill slots
        // 0 to 9, so -1 and 10 are the nearest values outside either end.
        scene.Manager.OnSelectUnit(slot);

        Click("FormationButton1");

        Assert.Empty(GameModel.PlayerTroops);
        Assert.Equal(1000, GameModel.Gold);
        Assert.Contains(log.Errors, e => e.Contains("no troop slot " + slot, StringComparison.Ordinal));
        Assert.Equal(0, scene.Manager.GetUnitPrice(slot));
    }

    // A training request is paid when it is made and starts training at once while nothing
    // trains; one the gold cannot pay shows the warning and queues nothing.
    [Theory]
    [InlineData(500, true)]
    [InlineData(30, true)]   // exactly the price: accepted, 0 left
    [InlineData(29, false)]
    public void A_training_request_pays_at_once_and_starts_training_or_is_refused(int gold, bool accepted)
    {
        var scene = BuildFormationScene();
        GameModel.Gold = gold;
        int price = PriceOf(2);
        // Pins the price to the literal the cases are built on; if PriceOf changed, 30 and 29
        // would no longer sit on either side of the limit.
        Assert.Equal(30, price);

        // Unlike OnSelectUnit, which only chooses the slot for a later tap, this call pays and
        // queues. The slot becomes the selected one even when the request is refused.
        scene.Manager.selectUnit(2);

        Assert.Equal(2, scene.Manager.selectedUnit);
        Assert.Equal(accepted ? gold - price : gold, GameModel.Gold);
        // The entry stays in the queue while it trains, so an accepted request shows both [2] and
        // IsTraining. Gold goes from 500 to 470 or from 30 to 0, and stays at 29 when refused.
        Assert.Equal(accepted ? [2] : new List<int>(), scene.Manager.buildQueue);
        Assert.Equal(accepted, scene.Manager.IsTraining);
        Assert.Equal(!accepted, scene.Manager.goldWarning!.activeSelf);
    }
}
