/*
 * Drives the colour screen as a player would and checks what each press changes: the frame around
 * the button, the stored preference, the paint on the models and the scene that follows.
 * OpenScreen loads the scene and waits until buttons and models have refreshed, and most tests
 * then press buttons by name. Pressing a colour only stores it, while Next confirms it and starts
 * the load. The static state of ColorSelectController and MaterialsSettings is reset before and
 * after each test, so no choice or colour table leaks into the next one.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Colors;

/// <summary>The colour screen as a player meets it: press colours, see the army repaint, continue into the battle.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ColorSelectTests : GameTestBase
{
    /// <summary>
    /// The test framework makes a new instance per test, so this runs before each one. The resets
    /// come first, so that the content is installed on a fresh state.
    /// </summary>
    public ColorSelectTests()
    {
        ColorSelectController.ResetForNewProcess();
        MaterialsSettings.ResetForNewProcess();
        ContentInstaller.Install(host);
        // Stands in for the battle, which only has to be reachable here.
        host.Scenes.Register(ColorSelectController.NextScene, () => new GameObject("Battle"));
    }

    /// <summary>
    /// Clears the screen's own statics before the base class takes down the host.
    /// </summary>
    public override void Dispose()
    {
        ColorSelectController.ResetForNewProcess();
        MaterialsSettings.ResetForNewProcess();
        base.Dispose();
    }

    void OpenScreen()
    {
        host.Scenes.LoadNow(ColorSelectScene.Name);
        host.Run(3); // start, then the buttons' and models' refresh 0.01 s later
    }

    void Click(string name) => ClickNamed(name);

    static MaterialsSettings Settings => MaterialsSettings.Instance ?? throw new InvalidOperationException("no MaterialsSettings");

    /// <summary>
    /// Gathers the figures afresh on each call and leaves out enemy models, which follow the
    /// opponent's colour.
    /// </summary>
    static List<StickFigureRenderer> PreviewFigures() =>
        EngineObject.FindObjectsOfType<UnitColors>().Where(u => !u.IsEnemy).SelectMany(u => u.GetComponentsInChildren<StickFigureRenderer>()).ToList();

    /// <summary>
    /// The frames of unchosen colours are inactive, so the lookup has to include inactive objects.
    /// </summary>
    static bool FrameShown(int index) => Host.Current.Objects.FindIncludingInactive($"ColorFrame{index}")!.activeSelf;

    [Fact]
    public void TheScreenOffersEightDistinctColoursWithOnlyTheSceneSelectionFramed()
    {
        PlayerPrefs.SetInt(GameModel.PLAYER_COLOR, 5); // the frame follows the scene's choice, not the stored one
        OpenScreen();
        Assert.Equal(8, Settings.Materials.Length);
        // Counts the colours after removing duplicates, so two equal entries would give 7 or
        // fewer.
        Assert.Equal(8, Settings.Materials.Select(m => m.color).Distinct().Count());
        Assert.Equal(8, Settings.LightSaberSprites.Length);
        Assert.Equal(8, Settings.ButtonCharacterMainColors.Length);
        Assert.Equal(8, Settings.ButtonCharacterSwordColors.Length);
        for (int i = 0; i < 8; i++)
        {
            Assert.NotNull(GameObject.Find(ColorSelectScene.ButtonPrefix + i));
            // Frame 0 is the scene's own choice, although 5 is stored above.
            Assert.Equal(i == 0, FrameShown(i));
        }
        Assert.NotNull(GameObject.Find(ColorSelectScene.NextButtonName));
        Assert.NotEmpty(PreviewFigures());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]   // 4:3
    [InlineData(640, 700)]   // a window made tall
    public void TheStageKeepsItsWidthAndTheColoursStayUnderItInNarrowWindows(int width, int height)
    {
        // The size is set before the scene loads, so the layout is built for this window from the
        // start.
        Screen.Set(width, height);
        OpenScreen();
        // The points are in window pixels with y growing downwards, so a smaller y is higher up.
        // At 640 wide the allowed x range is 51.2 to 588.8.
        var figures = Enumerable.Range(0, 5).Select(i => ScriptPlayer.ScreenPointOf(host, ArmyStage.FigurePrefix + i)!.Value).ToList();
        float row = ScriptPlayer.ScreenPointOf(host, ColorSelectScene.ButtonPrefix + 0)!.Value.Y;
        var next = ScriptPlayer.ScreenPointOf(host, ColorSelectScene.NextButtonName)!.Value;
        // The stickmen from the outer two inwards stay well inside the sides (a tenth of the width at 16:9).
        Assert.All(figures, f => Assert.InRange(f.X, 0.08f * width, 0.92f * width));
        // The colours below the stickmen's feet, Next below them, all inside the window.
        Assert.All(figures, f => Assert.True(f.Y < row, $"a stickman at {f.Y:0} is not above the colours at {row:0}"));
        Assert.InRange(next.Y, row, height);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(0)]
    public void PressingAColourFramesItStoresItAndRepaintsThePlayersModelsAtOnce(int index)
    {
        OpenScreen();
        if (index == 0) Click(ColorSelectScene.ButtonPrefix + 4); // move away first, so pressing 0 is a change
        Click(ColorSelectScene.ButtonPrefix + index);

        Assert.Equal(index, ColorSelectController.Instance!.SelectedColor);
        // The fallback -99 is no valid index, so a choice that was never stored cannot pass for
        // one.
        Assert.Equal(index, PlayerPrefs.GetInt(GameModel.PLAYER_COLOR, -99));
        for (int i = 0; i < 8; i++) Assert.Equal(i == index, FrameShown(i));
        Assert.All(PreviewFigures(), f => Assert.Equal(Settings.Materials[index].color, f.bodyColor));
        // Chosen, not confirmed: only "Next" confirms.
        Assert.False(GameModel.PlayerColorSet);
    }

    [Fact]
    public void EnemyModelsKeepTheOpponentsColourWhenThePlayerChooses()
    {
        // Set before the models exist, so their first refresh already paints the enemy with colour
        // 5.
        GameModel.EnemyUnitColor = 5;
        OpenScreen();
        var enemy = Model("Enemy", isEnemy: true);
        var friend = Model("Friend", isEnemy: false);
        // The models paint themselves shortly after they start, so they need these frames before
        // the comparison.
        host.Run(2);
        Assert.Equal(Settings.Materials[5], enemy.mesh.sharedMaterial);
        Assert.Equal(Settings.Materials[0], friend.mesh.sharedMaterial);

        Click(ColorSelectScene.ButtonPrefix + 2);

        // The enemy is checked again after the press, on mesh and figure alike, because a repaint
        // that ignored the side would show only now.
        Assert.Equal(Settings.Materials[5], enemy.mesh.sharedMaterial);
        Assert.Equal(Settings.Materials[5].color, enemy.figure.bodyColor);
        Assert.Equal(Settings.Materials[2], friend.mesh.sharedMaterial);
        Assert.Equal(Settings.Materials[2].color, friend.figure.bodyColor);
    }

    /// <summary>A unit model as a template would make it: a figure and a coloured mesh part.</summary>
    static (MeshRenderer mesh, StickFigureRenderer figure) Model(string name, bool isEnemy)
    {
        var go = new GameObject(name);
        var figure = go.AddComponent(new StickFigureRenderer());
        var part = new GameObject("Cape");
        part.transform.SetParent(go.transform, false);
        // The plain gray material is the mark of an unpainted mesh. A test that still finds gray
        // knows that no colour was applied.
        var mesh = part.AddComponent(new MeshRenderer { mesh = Primitives.Cube(), sharedMaterial = new Material("Plain", Color.gray) });
        // The renderer and figure lists are filled by hand, so the model paints exactly these two
        // parts and needs no template.
        go.AddComponent(new UnitColors { IsEnemy = isEnemy, _renderers = [mesh], _figures = [figure] });
        return (mesh, figure);
    }

    [Fact]
    public void AModelThatIsDisabledStopsListeningAndCatchesUpWhenItRefreshes()
    {
        OpenScreen();
        var friend = Model("Friend", isEnemy: false);
        host.Run(2);
        friend.figure.gameObject.SetActive(false);
        Click(ColorSelectScene.ButtonPrefix + 6);
        // The inactive model misses colour 6 and keeps colour 0 from its first refresh.
        Assert.Equal(Settings.Materials[0].color, friend.figure.bodyColor);
        friend.figure.gameObject.SetActive(true);
        // Another press after switching the model on again shows that it listens once more.
        Click(ColorSelectScene.ButtonPrefix + 1);
        Assert.Equal(Settings.Materials[1].color, friend.figure.bodyColor);
    }

    [Theory]
    [InlineData(null, 0)]   // first run: nothing pressed keeps the default
    [InlineData(4, 4)]      // an earlier choice stays
    [InlineData(-1, 0)]     // "choose a colour" marker: the marked colour is stored, or the battle would send the player back
    public void NextConfirmsTheColourAndGoesToTheBattle(int? stored, int expected)
    {
        // With null nothing is written, which leaves the preference absent as on a first run.
        if (stored.HasValue) PlayerPrefs.SetInt(GameModel.PLAYER_COLOR, stored.Value);
        OpenScreen();
        Click(ColorSelectScene.NextButtonName);

        Assert.Equal(expected, GameModel.PlayerColor);
        // The separate confirmed mark is what Next adds. Pressing a colour leaves it unset.
        Assert.Equal(1, PlayerPrefs.GetInt(GameModel.PLAYER_COLOR_SET, 0));
        Assert.Equal(ColorSelectController.NextScene, host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void NextShowsTheLoadingOverlayWhileTheBattleLoads()
    {
        OpenScreen();
        var loading = host.Objects.FindIncludingInactive("Loading")!;
        Assert.False(loading.activeInHierarchy);
        // The handler is called directly and no frame runs after it, so the load is still pending
        // and the overlay can be seen before the scene changes.
        ColorSelectController.Instance!.OnButtonNext();
        Assert.True(loading.activeInHierarchy);
        Assert.Equal(ColorSelectController.NextScene, host.Scenes.PendingLoad);
    }

    [Fact]
    public void AConfirmedColourSkipsTheScreenNextTime()
    {
        OpenScreen();
        Click(ColorSelectScene.ButtonPrefix + 3);
        Click(ColorSelectScene.NextButtonName);
        Assert.Equal(ColorSelectController.NextScene, host.Scenes.ActiveScene.name);

        host.Scenes.LoadNow(ColorSelectScene.Name);
        // A single frame is enough for the screen to pass on to the battle. The colour chosen
        // earlier must come through unchanged.
        host.Run(1);

        Assert.Equal(ColorSelectController.NextScene, host.Scenes.ActiveScene.name);
        Assert.Equal(3, GameModel.PlayerColor);
    }

    /// <summary>
    /// With eight colours the valid indices are 0 to 7, so 8 is the first one past the end and -1
    /// the last one before the start.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void AColourOutsideTheTablesIsRefusedWithAnError(int index)
    {
        OpenScreen();
        // Colour 2 is chosen first, so the checks can tell a refused index from a fall back to the
        // default 0.
        Click(ColorSelectScene.ButtonPrefix + 2);
        ColorSelectController.Instance!.OnSelectColor(index);
        host.Run(1);
        Assert.Equal(2, GameModel.PlayerColor);
        Assert.Equal(2, ColorSelectController.Instance.SelectedColor);
        Assert.Contains(log.Errors, e => e.Contains($"no colour set {index}"));
    }

    [Fact]
    public void AModelWithoutColourTablesOrWithABadIndexLogsAndKeepsItsLook()
    {
        // No scene loaded: nothing publishes colour tables.
        var lone = Model("Lone", isEnemy: true);
        host.Run(2);
        Assert.Equal(Color.gray, lone.mesh.sharedMaterial!.color);
        Assert.Contains(log.Errors, e => e.Contains("no MaterialsSettings"));

        OpenScreen();
        // The tables are there now, but 42 lies outside them. The model must log that index and
        // stay gray.
        GameModel.EnemyUnitColor = 42;
        var enemy = Model("Enemy", isEnemy: true);
        host.Run(2);
        Assert.Equal(Color.gray, enemy.mesh.sharedMaterial!.color);
        Assert.Contains(log.Errors, e => e.Contains("no colour set 42"));
    }
}
