using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>Selection mode in the formation battle scene as the game builds it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SelectionModeBattleTests : BattleSceneTestBase
{
    static readonly Color Red = new(1, 0, 0, 1), White = new(1, 1, 1, 1);

    static Color Tint => Host.Current.Objects.FindIncludingInactive(CharacterManager.CharacterSelectionButtonName)!.GetComponent<Image>()!.color;

    [Fact]
    public void The_button_shows_only_while_the_battle_runs_and_a_battle_left_in_selection_mode_starts_in_it()
    {
        LoadBattle();
        Place(KnightSlot, 20, 21);
        Assert.False(Host.Current.Objects.FindIncludingInactive(CharacterManager.CharacterSelectionButtonName)!.activeInHierarchy);
        Click("Play");
        host.RunSeconds(1); // the black flash of the start goes first
        Assert.Equal(White, Tint);
        Click(CharacterManager.CharacterSelectionButtonName);
        Assert.True(CharacterManager.selectionMode);
        Assert.Equal(Red, Tint);

        // The mode outlives the scene: the next battle starts in it, its button red, and one press ends it.
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(3);
        Assert.True(CharacterManager.selectionMode);
        Assert.Equal(Red, Tint);
        CharacterManager.Instance!.selectCharacters();
        Assert.False(CharacterManager.selectionMode);
        Assert.Equal(White, Tint);
    }
}
