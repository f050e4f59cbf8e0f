/*
 * Drives the formation battle scene frame by frame to check the V key, the wizard's summoning and
 * the pause panel, and the colour screen to check Escape. The battle tests load a level, place a
 * troop while the set-up is still open, start play through Controller and then advance host. Input
 * only shows its result once frames have run, so a pushed key is followed by host.Run before
 * anything is asserted.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>Faults a player ran into in the formation battle, each shown mended in the real scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayFaultTests() : BattleSceneTestBase(editor: true)
{
    const int WizardSlot = 5;

    /// <summary>
    /// Pushes key down and key up with no frame between them, so both reach the same next frame.
    /// The caller must run that frame before it looks at the result.
    /// </summary>
    void PressKey(KeyCode key)
    {
        host.Input.PushKey(key, true);
        host.Input.PushKey(key, false);
    }

    [Theory]
    [InlineData(30, "ActionGame")]      // half a second after play: the key waits for the first second
    [InlineData(60, "ActionGame")]      // the first second itself still counts as too early
    [InlineData(62, "ActionGameWin")]   // after it the key wins
    public void The_V_key_wins_only_after_the_first_second_of_battle(int framesAfterPlay, string state)
    {
        LoadBattle(1);
        Place(KnightSlot, 0);
        Controller.OnBattlePlay();
        // Stopping one frame short puts the key in frame framesAfterPlay itself: for 60, 59 frames
        // pass here and the press is read in the 60th.
        host.Run(framesAfterPlay - 1);

        PressKey(KeyCode.V);
        host.Run(1);

        Assert.Equal(state, State);
        Assert.Equal(state == "ActionGameWin" ? 2 : 1, GameModel.Level);
    }

    [Fact]
    public void A_wizard_placed_in_the_set_up_summons_only_once_the_battle_runs()
    {
        LoadBattle(4);
        Place(WizardSlot, 14);
        int Skeletons() => GameModel.PlayerTroops.Count(t => t != null && t.name.StartsWith("Skeleton", StringComparison.Ordinal));

        // Forty seconds is far longer than the fifteen allowed after play below, so an empty count
        // here cannot be mere slowness.
        host.RunSeconds(40);
        Assert.Equal(0, Skeletons());
        Assert.Single(GameModel.PlayerTroops);

        Controller.OnBattlePlay();
        FramesUntil(() => Skeletons() > 0, 60 * 15, "the first skeleton after play");
    }

    [Fact]
    public void While_paused_the_pause_panel_draws_above_the_HUD_and_the_Heal_button_takes_no_press()
    {
        LoadBattle(1);
        Place(KnightSlot, 0);
        Controller.OnBattlePlay();
        host.RunSeconds(1.5f);
        Click("Pause");
        Assert.Equal(0f, Time.timeScale);

        // Later entries paint over earlier ones, so Dim has to come after Heal. A missing Dim
        // gives -1 and fails the check too.
        var items = host.UI.BuildDrawList().Select(i => i.Graphic.name).ToList();
        Assert.True(items.LastIndexOf("Dim") > items.IndexOf("Heal"), "the pause backdrop draws under the Heal button");

        Click("Heal");
        Assert.Null(Controller.GetComponent<HealingBuffController>());

        // The same press works after Resume, which shows that the pause, not a dead button,
        // swallowed the first one.
        Click("Resume");
        Click("Heal");
        Assert.NotNull(Controller.GetComponent<HealingBuffController>());
    }

    [Fact]
    public void Escape_on_the_colour_screen_leaves_the_game()
    {
        host.Scenes.LoadNow(ColorSelectScene.Name);
        host.Run(2);
        PressKey(KeyCode.Escape);
        host.Run(1);
        Assert.True(host.App.QuitRequested);
    }
}
