/*
 * Exercises the command-phase UI: the unit picker, the grid of placement spots and the two order
 * buttons. Tests write static GameModel fields first, build their part of the UI through the base
 * class or CommandUiBuilder, let the host run, then click by object name and read components back.
 * That order matters, because the level, colours and location being tested have to be in place
 * when the UI is built.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

/// <summary>
/// The three test classes here share one xUnit collection, so their tests run one after another.
/// They all write static game state, which parallel runs would overwrite for each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UnitButtonsTests : CommandTestBase
{
    /// <summary>
    /// Level needed per picker slot, by index. Level 5 opens slots 0 to 5, because slot 5 needs
    /// exactly 5 and slot 6 needs 6.
    /// </summary>
    static readonly int[] UnlockLevels = [0, 0, 0, 2, 3, 5, 6, 7, 8, 12];

    // One letter per picker entry: U unlocked, L locked (shown with the padlock), H hidden.
    [Theory]
    [InlineData(0, "UUULLLLLHH")]
    [InlineData(1, "UUULLLLLHH")]
    [InlineData(5, "UUUUUULLHH")]
    [InlineData(9, "UUUUUUUUHH")]
    [InlineData(10, "UUUUUUUUUL")]
    [InlineData(12, "UUUUUUUUUU")]
    public void The_level_locks_entries_and_hides_entries_8_and_9_up_to_level_9(int level, string expected)
    {
        GameModel.Level = level;
        var scene = BuildFormationScene(10, UnlockLevels);

        // Joins the ten states into one string, so a failure shows the whole row at once.
        var actual = string.Concat(scene.Picker._unitsButtons.Select(State));
        Assert.Equal(expected, actual);
        for (int i = 0; i < expected.Length; i++)
        {
            var entry = scene.Picker._unitsButtons[i];
            var select = entry.GetComponent<ButtonSelectCharacter>()!;
            var tile = entry.GetComponent<Image>()!;
            // A hidden entry keeps its locked or unlocked look underneath, so H alone does not
            // decide it. At level 9 slot 8 (needs 8) is hidden but unlocked, while slot 9 (needs
            // 12) is hidden and locked.
            bool locked = expected[i] == 'L' || (expected[i] == 'H' && level < UnlockLevels[i]);
            Assert.Equal(locked, tile.sprite == CommandSprites.Padlock);
            Assert.Equal(locked ? 0.5f : 1f, tile.color.a);
            Assert.Equal(!locked, select._priceText!.gameObject.activeSelf);
            Assert.Equal(!locked, select._characterImageRoot!.activeSelf);
            if (!locked) Assert.Equal(PriceOf(i).ToString(System.Globalization.CultureInfo.InvariantCulture), select._priceText.text);
        }
    }

    /// <summary>
    /// Hidden is tested first, since an inactive entry can also lack its Button. A locked entry is
    /// recognised by having no Button component, not by a disabled one.
    /// </summary>
    static char State(GameObject entry) =>
        !entry.activeSelf ? 'H' : entry.GetComponent<Button>() == null ? 'L' : 'U';

    [Fact]
    public void A_locked_entry_cannot_be_pressed()
    {
        GameModel.Level = 1;
        var scene = BuildFormationScene(10, UnlockLevels);

        // Slot 4 needs level 3 and the level is 1, so the click must change neither the selection,
        // the log nor the frame.
        Click("UnitButton4");

        Assert.Equal(ButtonSelectCharacter.InitiallyFramedSlot, scene.Manager.selectedUnit);
        Assert.False(log.Contains("index = 4"));
        Assert.True(scene.Picker._unitsSelect[ButtonSelectCharacter.InitiallyFramedSlot].activeSelf);
    }

    [Fact]
    public void A_press_frames_only_the_pressed_button_and_logs_its_index()
    {
        var scene = BuildFormationScene(4);

        Click("UnitButton2");

        Assert.Equal(2, scene.Manager.selectedUnit);
        Assert.True(log.Contains("index = 2"));
        // Compares the frames of all four buttons, so the frame shown at the start must also have
        // gone out.
        Assert.Equal([false, false, true, false], scene.Picker._unitsSelect.Select(f => f.activeSelf));
    }

    [Fact]
    public void The_pictures_take_the_player_colours_of_the_button_tables()
    {
        GameModel.PlayerColor = 1;
        // Index 1 is the player's colour and index 0 differs in both tables, so a picture that
        // took the first entry would fail.
        var main = new[] { Color.red, new Color(0.1f, 0.3f, 0.9f) };
        var swords = new[] { Color.green, new Color(0.9f, 0.8f, 0.1f) };
        using (host.Deferring())
            new GameObject("Materials").AddComponent(new MaterialsSettings { ButtonCharacterMainColors = main, ButtonCharacterSwordColors = swords });

        var scene = BuildFormationScene(3);

        foreach (var entry in scene.Picker._unitsButtons)
        {
            var select = entry.GetComponent<ButtonSelectCharacter>()!;
            Assert.Equal(main[1], select._spriteMain!.color);
            Assert.Equal(swords[1], select._spriteSwords!.color);
        }
    }

    [Fact]
    public void The_padlock_is_a_small_opaque_picture_on_a_clear_ground()
    {
        var padlock = CommandSprites.Padlock;
        Assert.Equal((16, 16), (padlock.width, padlock.height));
        Assert.Equal(16 * 16 * 4, padlock.pixels.Length);
        // Four bytes per pixel with alpha last, in rows of 16. Pixel (8, 12) has its alpha at (12
        // * 16 + 8) * 4 + 3 = 803.
        byte Alpha(int x, int y) => padlock.pixels[(y * 16 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(8, 12));
        // Left-right symmetric, so it reads as a padlock at any size.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(Alpha(x, y) > 0, Alpha(15 - x, y) > 0);
    }
}

[Collection(GameStaticsCollection.Name)]
public sealed class FormationGridTests : CommandTestBase
{
    /// <summary>
    /// Offsets start at minus half the count, rounded down, times 4, and there are twice that half
    /// of them. A count of 7 gives 6 spots from -12 to 8, 3 gives -4 and 0, and 1 gives none, which
    /// leaves the grid empty.
    /// </summary>
    [Theory]
    [InlineData(7, 6, new[] { -12, -8, -4, 0, 4, 8 }, new[] { -12, -8, -4, 0, 4, 8 })]
    [InlineData(1, 6, new int[0], new[] { -12, -8, -4, 0, 4, 8 })]
    [InlineData(4, 3, new[] { -8, -4, 0, 4 }, new[] { -4, 0 })]
    public void Spots_lie_4_apart_around_the_grid_and_are_named_in_creation_order(int buttonsX, int buttonsZ, int[] xs, int[] zs)
    {
        var origin = new Vector3(-20, 0, 3);
        CommandUiBuilder.RegisterResources(host.Resources);
        FormationButtonsVisuals grid;
        using (host.Deferring()) grid = CommandUiBuilder.BuildFormationGrid(origin, null, buttonsX, buttonsZ);
        host.Run(1);

        // Creation runs through z inside x, and the names follow it. In the 4 by 3 case x = 0 is
        // the third column and z = 0 its second spot, so that spot is FormationButton5 (2 * 2 +
        // 1).
        var expected = (from x in xs from z in zs select origin + new Vector3(x, 0, z)).ToList();
        Assert.Equal(expected, grid.Buttons.Select(b => b.transform.position));
        Assert.Equal(Enumerable.Range(0, expected.Count).Select(k => "FormationButton" + k), grid.Buttons.Select(b => b.name));
        Assert.All(grid.Buttons, b => Assert.NotNull(b.GetComponent<Collider>()));
        Assert.Same(grid, FormationButtonsVisuals.Instance);
    }

    [Fact]
    public void Hiding_and_restarting_the_buttons_hides_and_shows_every_spot()
    {
        var scene = BuildFormationScene();
        // Enough gold that the price cannot stop the placement, which is what hides spot 5.
        // RestartButtons then has to bring back a used spot as well as the ones HideButtons
        // switched off.
        GameModel.Gold = 1000;
        Click("FormationButton5");
        Assert.False(Spot(5).activeSelf);

        scene.Grid.HideButtons();
        Assert.All(scene.Grid.Buttons, b => Assert.False(b.activeSelf));
        scene.Grid.RestartButtons();
        // The count is checked because Assert.All passes on an empty list.
        Assert.Equal(36, scene.Grid.Buttons.Count);
        Assert.All(scene.Grid.Buttons, b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void Without_the_spot_template_the_grid_stays_empty_and_says_why()
    {
        var scene = BuildFormationScene(registerSpot: false);

        Assert.Empty(scene.Grid.Buttons);
        // The error must name the resource path, so that a missing template can be traced from the
        // log.
        Assert.Contains(log.Errors, e => e.Contains(FormationButtonsVisuals.FormationButtonPath, StringComparison.Ordinal));
    }
}

[Collection(GameStaticsCollection.Name)]
public sealed class OrderButtonsTests : CommandTestBase
{
    /// <summary>
    /// Builds the order buttons on a bare canvas and runs one frame before handing them over.
    /// Callers set the GameModel state they care about before calling.
    /// </summary>
    UnitActionsButtons Build()
    {
        UnitActionsButtons buttons;
        using (host.Deferring())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent(new Canvas());
            buttons = CommandUiBuilder.BuildOrderButtons(canvas.transform);
        }
        host.Run(1);
        return buttons;
    }

    [Fact]
    public void The_current_tactics_button_is_marked_and_cannot_be_pressed_again()
    {
        int attacks = 0, defences = 0;
        GameModel.OnPlayerAttackStart += () => attacks++;
        GameModel.OnPlayerDefenseStart += () => defences++;
        var b = Build();
        // Defend is the tactic in force before any press.
        AssertSelected(b, TacticTypes.Defend);

        Click("Attack");
        Assert.Equal(TacticTypes.Attack, GameModel.PlayerTactic);
        AssertSelected(b, TacticTypes.Attack);

        Click("Attack");
        // The second press on Attack must not raise the event again, so the count stays at 1.
        Assert.Equal((1, 0), (attacks, defences));

        Click("Defend");
        Assert.Equal(TacticTypes.Defend, GameModel.PlayerTactic);
        AssertSelected(b, TacticTypes.Defend);
        Assert.Equal((1, 1), (attacks, defences));
    }

    /// <summary>
    /// Checks both buttons together as exact opposites: the one in force is not interactable, shows
    /// its circle and has the selected colour, while the other can be pressed, has no circle and
    /// uses the selectable colour.
    /// </summary>
    static void AssertSelected(UnitActionsButtons b, TacticTypes tactic)
    {
        bool attack = tactic == TacticTypes.Attack;
        Assert.Equal((!attack, attack), (b._buttonAttack!.interactable, b._buttonDefnse!.interactable));
        Assert.Equal((attack, !attack), (b._circleAttack!.activeSelf, b._circleDefense!.activeSelf));
        Assert.Equal(attack ? b._colorSelected : b._colorSelectable, b._imageAttack!.color);
        Assert.Equal(attack ? b._colorSelectable : b._colorSelected, b._imageDefense!.color);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_backdrop_follows_the_campaign_location_and_is_off_without_one(bool? locationWantsIt, bool shown)
    {
        // The pattern does not match null, so that case builds the buttons without assigning a
        // location.
        if (locationWantsIt is { } wants) GameModel.LocationInfo = new LocationInfo("0_0", 0, 0, 0, 0, "", 2, 500, wants);

        var b = Build();

        Assert.Equal(shown, b._showUnitActionsBackground!.activeSelf);
    }
}
