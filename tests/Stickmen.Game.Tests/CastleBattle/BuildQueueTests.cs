/*
 * Checks how the castle battle's army takes unit requests, charges gold, trains units one after
 * another and sends them out at the gate. A test starts a battle, sets the gold, requests units by
 * slot and runs frames until training ends. The slot number ties everything together: the troop,
 * its button, its badge and its build slider share one index. Gold is taken when a request is
 * accepted, not when the unit appears.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>The castle battle's training queue behind its unit buttons.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BuildQueueTests : CastleBattleTestBase
{
    buttonStats Badge(int slot) => Army.characterButtonStatsList[slot];
    static bool BadgeShown(buttonStats badge) => badge.BuildQueueVisuals!.activeSelf;

    /// <summary>
    /// Loads a battle and waits until it can be played. The default location avoids 0_0, the
    /// tutorial battle, where the unit buttons start hidden.
    /// </summary>
    void StartBattle(int zone = 2, int location = 0)
    {
        LoadCastleBattle(zone, location);
        host.RunSeconds(1.5f); // the start panel's fade
    }

    [Fact]
    public void The_unit_buttons_cover_the_locations_offer_each_named_by_its_slot_with_its_price()
    {
        StartBattle(0, 1); // three unit types
        var buttons = Army.characterList!.transform;
        Assert.Equal(3, buttons.childCount);
        for (int i = 0; i < 3; i++)
        {
            // The child order, the button's name and the index into troops must agree, since a
            // press has only the slot number to go by.
            var button = buttons.GetChild(i);
            Assert.Equal(i.ToString(), button.name);
            Assert.Equal(Army.troops[i].troopCosts.ToString(), button.GetComponentInChildren<Text>()!.text);
            Assert.Same(button.GetComponent<Button>(), Army.troops[i].button);
            Assert.False(BadgeShown(Badge(i)));
            Assert.False(Army.characterBuildSliders[i].gameObject.activeSelf);
        }
        Assert.Equal(CharacterManager.NoSlotSelected, Army.selectedUnit);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Two_requests_for_one_slot_badge_2_then_1_then_none_and_the_queue_goes_idle()
    {
        StartBattle();
        GameModel.Gold = 1000;
        float buildTime = Army.troops[SoldierSlot].buildTime;
        Army.selectUnit(SoldierSlot);
        Army.selectUnit(SoldierSlot);
        // Both prices are gone at once, though only the first unit is being trained.
        Assert.Equal(1000 - 2 * Army.troops[SoldierSlot].troopCosts, GameModel.Gold);
        Assert.Equal("2", Badge(SoldierSlot).BuildQueueText!.text);
        Assert.True(BadgeShown(Badge(SoldierSlot)));
        Assert.True(Army.IsTraining);
        Assert.True(Army.characterBuildSliders[SoldierSlot].gameObject.activeSelf);
        int before = GameModel.PlayerTroops.Count;

        int first = FramesUntil(() => GameModel.PlayerTroops.Count == before + 1, 60 * 20, "the first unit");
        // Training takes the build time in frames and one more. The second unit needs the same
        // count from here, which shows that the slots of the queue are worked off in turn and not
        // side by side.
        Assert.Equal((int)(buildTime * 60) + 1, first);
        Assert.Equal("1", Badge(SoldierSlot).BuildQueueText!.text);
        int second = FramesUntil(() => GameModel.PlayerTroops.Count == before + 2, 60 * 20, "the second unit");
        Assert.Equal((int)(buildTime * 60) + 1, second);
        Assert.False(BadgeShown(Badge(SoldierSlot)));
        Assert.False(Army.IsTraining);
        Assert.False(Army.characterBuildSliders[SoldierSlot].gameObject.activeSelf);
        Assert.True(log.Contains("CharacterManager spawn unit " + SoldierSlot));
    }

    [Fact]
    public void A_unit_leaves_the_players_gate_at_twice_its_template_scale_and_slot_9_at_1_7()
    {
        StartBattle();
        GameModel.Gold = 10000;
        var gate = PlayerCastleVisuals.Instance!.GatePosPlayer!.transform.position;
        // Slot 9 is the rider, the one checked here with a factor other than 2.
        var expected = new Dictionary<int, float> { [SoldierSlot] = 2f, [9] = 1.7f };
        foreach (var (slot, factor) in expected)
        {
            var template = Army.troops[slot].deployableTroops!;
            Train(slot);
            // The added 0.1 s covers the extra frame that training takes beyond its build time.
            host.RunSeconds(Army.troops[slot].buildTime + 0.1f);
            // A new unit is appended to the list, so the last entry is the one just trained.
            var unit = GameModel.PlayerTroops[^1];
            // Measured against the template's own scale, so resizing a template does not break the
            // check.
            Assert.Equal(template.transform.localScale * factor, unit.localScale);
            Assert.True(Vector3.Distance(gate, unit.position) < 3f, "the unit comes out at the gate");
            Assert.Equal(CharacterManager.CharactersName, unit.parent!.name);
        }
    }

    [Fact]
    public void Buttons_turn_grey_when_the_gold_cannot_pay_unless_the_slot_is_queued()
    {
        StartBattle();
        var white = Color.white;
        var grey = new Color(0.7f, 0.7f, 0.7f, 1f);
        Color Tint(int slot) => Army.troops[slot].button!.GetComponent<Image>()!.color;
        int soldier = Army.troops[SoldierSlot].troopCosts;
        GameModel.Gold = 0;
        // Gold now equals the soldier's price exactly, the lowest amount at which its button must
        // stay white.
        Army.AddGold(soldier, false);
        Assert.Equal(white, Tint(SoldierSlot));
        Assert.Equal(grey, Tint(6)); // the robot is dear
        Train(SoldierSlot);
        Assert.Equal(0, GameModel.Gold);
        // With no gold left the soldier's button would be grey like the miner's, but a queued slot
        // keeps its colour.
        Assert.Equal(white, Tint(SoldierSlot)); // queued
        Assert.Equal(grey, Tint(MinerSlot));
        Assert.False(Shown(Army.addedGoldText));
        // The second argument decides whether the gain is announced: the earlier call with false
        // left the text hidden, this one shows "+25".
        Army.AddGold(25, true);
        Assert.Equal("+25", Army.addedGoldText!.GetComponentInChildren<Text>(true)!.text);
        Assert.True(Shown(Army.addedGoldText));
    }

    [Fact]
    public void A_request_too_dear_shows_the_gold_warning_and_queues_nothing()
    {
        StartBattle();
        GameModel.Gold = 10;
        Train(SoldierSlot);
        Assert.Empty(Army.buildQueue);
        Assert.Equal(10, GameModel.Gold);
        Assert.True(Shown(Army.goldWarning));
        // The warning goes away by itself within 2.1 s, with no press needed.
        host.RunSeconds(2.1f);
        Assert.False(Shown(Army.goldWarning));
    }

    [Fact]
    public void In_the_tutorial_battle_miner_and_soldier_requests_are_counted_even_when_refused()
    {
        StartBattle(0, 0);
        GameModel.Gold = 0;
        // The tutorial keeps the unit buttons hidden at first: the requests come straight to the army.
        Army.selectUnit(MinerSlot);
        Army.selectUnit(SoldierSlot);
        Army.selectUnit(SoldierSlot);
        // The counters count requests, not trained units: with no gold nothing enters the queue,
        // yet they read 1 and 2.
        Assert.Equal(1, TutorialController.TrainedGoldMiners);
        Assert.Equal(2, TutorialController.TrainedSoldiers);
        Assert.Empty(Army.buildQueue);
    }

    [Fact]
    public void A_unit_whose_training_ends_after_the_battle_is_lost_is_not_made_and_its_gold_is_not_returned()
    {
        StartBattle();
        var army = Army;
        GameModel.Gold = 100;
        army.selectUnit(SoldierSlot);
        int troops = GameModel.PlayerTroops.Count;
        // Ends the battle while the soldier is still in training, after its price has been taken.
        Manager.gameOver = true;
        host.RunSeconds(army.troops[SoldierSlot].buildTime + 0.1f);
        Assert.Equal(troops, GameModel.PlayerTroops.Count);
        // The queue still runs to its end after the battle: the entry is removed, but no unit is
        // made and the price stays spent.
        Assert.Empty(army.buildQueue);
        Assert.Equal(100 - army.troops[SoldierSlot].troopCosts, GameModel.Gold);
    }

    [Fact]
    public void The_troop_list_has_the_miner_the_soldier_the_robot_the_wizard_and_the_rider_in_their_slots()
    {
        StartBattle();
        // The position in this list is the slot number that buttons and requests use, so inserting
        // or moving a troop shifts the later slots; other tests here count on Bot at 6 and Cavalry
        // at 9.
        string[] expected = ["GoldMiner", "Knight", "Archer", "ShieldKnight", "Giant", "Goblin", "Bot", "Wizard", "Rifleman", "Cavalry"];
        Assert.Equal(expected, Army.troops.Select(t => t.deployableTroops!.name));
        // Ties the miner's slot to the unit that collects gold by its flag, not just by its name.
        Assert.True(Army.troops[MinerSlot].deployableTroops!.GetComponent<Character>()!._goldCollector);
    }
}
