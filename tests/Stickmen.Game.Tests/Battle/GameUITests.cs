/*
 * Checks the battle overlay on bare game objects instead of a battle scene, and the quit dialog
 * beside it. StartHud builds the panels through Panel, which files each under its name in _panels,
 * and runs one frame so that the overlay's start code takes effect. The tests then call the
 * overlay and ask Shown or VisibleMainPanels what is active. The texts draw on GameModel.Gold and
 * the stored level; the level is stored before StartHud, as the caption is read right after the
 * start.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Battle;

/// <summary>The battle overlay over plain panels, so every panel it owns can be watched.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameUITests : GameTestBase
{
    /// <summary>
    /// These names are keys into _panels and must match those given in StartHud. Their order fixes
    /// the order in the text of VisibleMainPanels.
    /// </summary>
    static readonly string[] MainPanels = ["setup", "battle", "pause", "victory", "defeat"];

    readonly Dictionary<string, GameObject> _panels = new();

    GameObject Panel(string name, bool active)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        _panels[name] = go;
        return go;
    }

    /// <summary>The overlay as a scene sets it up, started. The black and premium screens start the wrong way round, so the start shows its work.</summary>
    GameUI StartHud()
    {
        GameUI ui;
        // The fields are filled inside the deferring scope, so that the overlay starts only when
        // its panels are in place.
        using (host.Deferring())
        {
            ui = new GameObject("HUD").AddComponent(new GameUI
            {
                _gameUI = Panel("setup", true),
                _victoryUI = Panel("victory", false),
                _youLostUI = Panel("defeat", false),
                _battleUI = Panel("battle", false),
                _pauseUI = Panel("pause", false),
                _blackLoadingOverlay = Panel("black overlay", false),
                _blackLoadingTemp = Panel("black loading", true),
                _premiumButtons = Panel("premium", false),
                _canvasUI = Panel("canvas", true),
                _mainCamera = Panel("camera", true),
                _fadeStart = Panel("fade", false),
                _healingTutorial = Panel("healing hint", true),
                HealthBarGlow = Panel("glow", false),
                _goldText = new GameObject("Gold").AddComponent<Text>(),
                _levelText = new GameObject("Level").AddComponent<Text>(),
            });
        }
        host.Run(1);
        return ui;
    }

    /// <summary>
    /// Reads the panel's own flag, whatever its parents do. A name that was never built throws
    /// instead of counting as hidden.
    /// </summary>
    bool Shown(string panel) => _panels[panel].activeSelf;

    /// <summary>
    /// Lists the active main panels in one string, so comparing it with a single name proves both
    /// that this panel shows and that the other four do not; two at once would read "battle pause".
    /// </summary>
    string VisibleMainPanels() => string.Join(" ", MainPanels.Where(Shown));

    /// <summary>
    /// Attribute arguments must be constants, so the theories name an operation and look up the
    /// call here.
    /// </summary>
    static readonly Dictionary<string, Action<GameUI>> Operations = new()
    {
        ["battle"] = ui => ui.SetBattleUI(),
        ["pause"] = ui => ui.SetPausedUI(),
        ["victory"] = ui => ui.SetVictoryUI(),
        ["defeat"] = ui => ui.SetYouLostUI(),
        ["first person"] = ui => ui.SetFPSUI(),
        ["back from first person"] = ui => ui.ReturnToBattleUI(),
    };

    [Fact]
    public void At_start_the_premium_buttons_and_fade_show_while_the_hint_and_temporary_black_screen_go()
    {
        var ui = StartHud();
        Assert.Same(ui, GameUI.Instance);
        Assert.True(Shown("premium"));
        Assert.True(Shown("fade"));
        Assert.False(Shown("healing hint"));
        Assert.False(Shown("black loading"));
        Assert.Equal("setup", VisibleMainPanels());
    }

    [Theory]
    [InlineData("", "battle", "battle")]
    [InlineData("battle", "pause", "pause")]
    [InlineData("pause", "battle", "battle")]
    [InlineData("pause", "victory", "victory")] // paused at the moment of victory: the pause panel goes
    [InlineData("pause", "defeat", "defeat")]
    [InlineData("", "victory", "victory")]
    [InlineData("first person", "back from first person", "battle")]
    public void Each_call_leaves_exactly_its_own_panel_of_the_battle_panels(string before, string call, string visible)
    {
        var ui = StartHud();
        // An empty name means the call comes straight from the set-up panel.
        if (before != "") Operations[before](ui);
        Operations[call](ui);
        Assert.Equal(visible, VisibleMainPanels());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_first_person_the_overlay_and_camera_return_and_the_premium_buttons_stay_hidden(bool healingMode)
    {
        var ui = StartHud();
        if (healingMode)
        {
            // Healing mode hides the premium buttons before first person begins, and the return
            // must not bring them back. In the other row they are still visible here, so the calls
            // below have to hide them.
            ui.SetHealingBuffMode();
            Assert.False(Shown("premium"));
            Assert.True(Shown("healing hint"));
            Assert.True(Shown("glow"));
        }
        ui.SetFPSUI();
        Assert.False(Shown("canvas"));
        Assert.False(Shown("camera"));

        ui.ReturnToBattleUI();

        Assert.False(Shown("premium"));
        Assert.True(Shown("canvas"));
        Assert.True(Shown("camera"));
        Assert.Equal("battle", VisibleMainPanels());
    }

    [Fact]
    public void The_black_screens_once_shown_stay_through_the_panel_changes()
    {
        var ui = StartHud();
        // The start has just hidden this screen, so it is shown again before the panel changes are
        // tried on it.
        ui.SetBlackLoadingTemp();
        ui.SetBlackOverlay();
        ui.SetBattleUI();
        ui.SetVictoryUI();
        ui.ReturnToBattleUI();
        Assert.True(Shown("black loading"));
        Assert.True(Shown("black overlay"));
    }

    [Fact]
    public void The_gold_display_shows_the_amount_and_follows_each_change()
    {
        var ui = StartHud();
        // The text is the plain number, without a thousands separator, and is checked after
        // UpdateGold has been called.
        GameModel.Gold = 1124;
        ui.UpdateGold();
        Assert.Equal("1124", ui._goldText!.text);
        GameModel.Gold = 5;
        ui.UpdateGold();
        Assert.Equal("5", ui._goldText.text);
    }

    /// <summary>
    /// Level 21 is the last with a caption and 22 the first without, the same border at which
    /// armies stop being tied to their level.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(21, "Level 21")]
    [InlineData(22, "")]
    [InlineData(57, "")]
    public void The_caption_names_the_level_up_to_21_and_is_empty_beyond(int level, string caption)
    {
        PlayerPrefs.SetInt(GameModel.LEVEL, level);
        var ui = StartHud();
        Assert.Equal(caption, ui._levelText!.text);
    }

    [Fact]
    public void An_overlay_without_its_panels_ignores_every_call()
    {
        // Every panel and text field is left unset. An exception from a direct call fails the test
        // by itself; the empty error log also covers what was logged during the start frame.
        using (host.Deferring()) new GameObject("HUD").AddComponent<GameUI>();
        host.Run(1);
        var ui = GameUI.Instance!;
        foreach (var call in Operations.Values) call(ui);
        ui.UpdateGold();
        ui.SetBlackOverlay();
        ui.SetBlackLoadingTemp();
        ui.SetHealingBuffMode();
        ui.DisablePremiumButtons();
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("Cancel", false)]
    [InlineData("Ok", true)]
    [InlineData("Quit", true)]
    public void The_quit_dialog_leaves_on_any_alert_button_but_cancel(string caption, bool quits)
    {
        var dialog = new GameObject("QuitDialog").AddComponent<GameQuitDialog>();
        // Set by hand in place of opening the dialog, so that the Cancel row can show the flag
        // being cleared.
        dialog._quitDialogActive = true;
        dialog.OnAlertButton(caption);
        Assert.Equal(quits, host.App.QuitRequested);
        if (!quits) Assert.False(dialog._quitDialogActive);
    }

    [Fact]
    public void The_back_key_quits_at_once()
    {
        new GameObject("QuitDialog").AddComponent<GameQuitDialog>();
        // Two frames without a key show that the dialog does not quit on its own.
        host.Run(2);
        Assert.False(host.App.QuitRequested);
        // Press and release both arrive before the next frame, so even a tap shorter than a frame
        // must be noticed.
        host.Input.PushKey(KeyCode.Escape, true);
        host.Input.PushKey(KeyCode.Escape, false);
        host.Run(1);
        Assert.True(host.App.QuitRequested);
    }
}
