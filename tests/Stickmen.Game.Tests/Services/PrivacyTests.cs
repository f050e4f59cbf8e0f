/*
 * Follows the player's consent from the first start to its withdrawal, through real scenes and
 * clicks on named objects. Accepting the start policy stores a flag, switches analytics and the
 * ads object on, and leads from the privacy scene to the main menu; a full opt-out clears the
 * stored flags and ends in the colour selection scene. The tests set the stored flags before
 * loading a scene, because the component acts on them as the scene starts. They then compare three
 * places that must agree: the stored keys, the static reporting and ads switches, and the visible
 * interface.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class PrivacyTests : ServicesTestBase
{
    /// <summary>
    /// Looks the instance up on each use, so after a scene load it gives the new scene's component.
    /// Code that must outlive a scene change has to keep its own references.
    /// </summary>
    static PrivacyPolicy Policy => PrivacyPolicy.Instance ?? throw new Xunit.Sdk.XunitException("no consent component");

    [Fact]
    public void First_run_shows_the_start_screen_with_accept_dimmed_and_not_clickable_until_the_toggle_is_on()
    {
        Load(PrivacyScene.Name);
        var p = Policy;
        Assert.True(p._startPolicy!.activeInHierarchy);
        Assert.True(p.IsPolicyActive());
        // The dimming and the click lock are separate properties, so both are checked: a button at
        // alpha 0.3 could still take presses.
        Assert.Equal(0.3f, p._acceptStartPolicyButtonCanvasGroup!.alpha);
        Assert.False(p._acceptStartPolicyButton!.IsInteractable());
        Assert.True(p._startPolicyArrowA!.activeSelf);
        Assert.False(p._startPolicyArrowB!.activeSelf);

        // Presses the locked button on purpose. Nothing may follow from it: no stored consent, no
        // scene change, no analytics, no ads consent.
        Click(PrivacyScreens.AcceptButton);
        Assert.False(PrivacyPolicy.AgreedStartPolicy);
        Assert.Equal(PrivacyScene.Name, host.Scenes.ActiveScene.name);
        Assert.False(Analytics.enabled);
        Assert.False(Ads.Mediation.ConsentGiven);

        Click(PrivacyScreens.AcceptToggle);
        Assert.Equal(1f, p._acceptStartPolicyButtonCanvasGroup.alpha);
        Assert.True(p._acceptStartPolicyButton.IsInteractable());
        Assert.False(p._startPolicyArrowA.activeSelf);
        Assert.True(p._startPolicyArrowB.activeSelf);

        Click(PrivacyScreens.AcceptButton);
        // Reads the raw key with -1 as fallback, so a flag that was never stored cannot pass for a
        // refusal or an acceptance.
        Assert.Equal(1, PlayerPrefs.GetInt(PrivacyPolicy.AGREED_START_POLICY, -1));
        Assert.Equal(MainMenuScene.Name, host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Accepting_switches_reporting_and_the_ads_object_on_until_the_next_scene_with_the_component()
    {
        Load(GameScene.Name);
        // Calls the handler directly because the battle scene, not the privacy scene, is loaded.
        // Accepting here must leave the active scene as it is, unlike on the start screen.
        Policy.OnClickAcceptStartPolicy();
        Assert.True(Analytics.enabled && Analytics.initializeOnStartup && Analytics.deviceStatsEnabled);
        Assert.False(PerformanceReporting.enabled);
        Assert.True(Ads.Mediation.ConsentGiven);
        Assert.True(Policy._interstitialIntegrationGO!.activeSelf);
        Assert.Equal(GameScene.Name, host.Scenes.ActiveScene.name);

        // Each scene that holds the component starts with reporting off again.
        Load(GameScene.Name);
        Assert.False(Analytics.enabled);
        Assert.True(Analytics.limitUserTracking);
        // The ads object follows the stored consent and comes back on with the scene, while
        // analytics does not.
        Assert.True(Find("Ads").activeSelf);
    }

    [Fact]
    public void An_accepted_player_is_sent_from_Privacy_to_MainMenu_at_once()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        // Loads and runs a single frame instead of using Load with its three, so a redirect that
        // takes longer fails.
        host.Scenes.LoadNow(PrivacyScene.Name);
        host.Run(1);
        Assert.Equal(MainMenuScene.Name, host.Scenes.ActiveScene.name);
        // Exactly one log line shows that the redirect was not requested twice.
        Assert.Equal(1, LogCount("Scene \"MainMenu\" loaded"));
    }

    [Fact]
    public void Every_start_limits_tracking_and_after_a_restart_the_ads_object_is_on_but_analytics_stays_off()
    {
        // The opt-out and both analytics switches start at the opposite of what is expected after
        // the load, so each later check proves that the scene start changed them.
        PrivacyPolicy.AgreedStartPolicy = true;
        PrivacyPolicy.OptOut = false;
        Analytics.enabled = true;
        Analytics.limitUserTracking = false;
        Load(GameScene.Name);

        Assert.Equal(1, PlayerPrefs.GetInt(PrivacyPolicy.OPT_OUT_TOGGLE, -1));
        Assert.True(Analytics.limitUserTracking);
        Assert.False(Analytics.enabled);
        Assert.True(Policy._optOutToggle!.isOn);
        Assert.True(Find("Ads").activeSelf);
        Assert.True(InterstitialIntegration.Inited);

        // Clearing the toggle lifts the limit until the next scene start.
        Policy.ActivatePolicyGUI();
        host.Run(1);
        // The scene start left the toggle on, so one click turns it off and clears the stored
        // opt-out. The reload below sets it again.
        Click("TrackingOptOut");
        Assert.False(PrivacyPolicy.OptOut);
        Assert.False(Analytics.limitUserTracking);
        Load(GameScene.Name);
        Assert.True(PrivacyPolicy.OptOut);
        Assert.True(Analytics.limitUserTracking);
    }

    [Fact]
    public void Without_consent_the_battle_keeps_advertising_off()
    {
        Load(GameScene.Name);
        Assert.False(Policy._interstitialIntegrationGO!.activeSelf);
        Assert.False(InterstitialIntegration.Inited);
        Assert.False(Ads.Mediation.IsInitialized);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_withdraw_button_shows_only_once_the_start_policy_was_accepted(bool accepted, bool shown)
    {
        PrivacyPolicy.AgreedStartPolicy = accepted;
        Load(GameScene.Name);
        Click(PrivacyScreens.PrivacyButton);
        Assert.True(Policy.IsUIActive());
        Assert.Equal(shown, Policy._buttonOpenOptOutDialog2021!.activeSelf);
        // The log writes the flag as a number: an accepted policy gives "AgreedStartPolicy = 1".
        Assert.True(log.Contains("AgreedStartPolicy = " + (accepted ? 1 : 0)));
    }

    [Fact]
    public void The_full_opt_out_says_goodbye_at_1_5_s_and_loads_ColorSelect_at_1_6_s_also_when_paused()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        PrivacyPolicy.AgreedPolicy = true;
        Load(GameScene.Name);
        Click(PrivacyScreens.PrivacyButton);
        Click("WithdrawConsent");
        Assert.True(Policy._optOutDialog2021!.activeInHierarchy);
        // Pauses before the confirmation, which must set the time scale back to 1 in the same
        // press; the frame counts below rest on that.
        Time.timeScale = 0f;
        // Both objects are fetched while the battle scene is active, since Policy would look for a
        // new instance once ColorSelect has loaded and the alpha is read only then.
        var goodbye = Policy._textGoodbye2021!;
        var fade = Policy._fadeOptOut2021!.GetComponent<CanvasGroup>()!;

        Click("WithdrawConfirm");
        long start = Time.frameCount;
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, PlayerPrefs.GetInt(PrivacyPolicy.AGREED_START_POLICY, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(PrivacyPolicy.AGREED_POLICY, -1));
        // The fade takes presses from its first frame, while it is still transparent.
        Assert.NotNull(host.UI.RaycastTop(new System.Numerics.Vector2(640, 360)));

        while (!goodbye.activeSelf && Time.frameCount < start + 200) host.Run(1);
        // The loops stop at 200 frames, so a sequence that never finishes fails the frame counts
        // instead of hanging the run.
        long shownAt = Time.frameCount;
        while (host.Scenes.ActiveScene.name == GameScene.Name && Time.frameCount < start + 200) host.Run(1);
        long loadedAt = Time.frameCount;

        Assert.Equal(1f, fade.alpha);
        // At 60 frames a second 1.5 s is 90 frames and 1.6 s is 96, so the goodbye text stands for
        // 6 frames before the scene changes.
        Assert.Equal(90, shownAt - start);   // the click's frame is frame 0: 1.5 s later
        Assert.Equal(96, loadedAt - start);  // 1.6 s, the load taking effect after that frame
        Assert.Equal(ColorSelectScene.Name, host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_map_offers_the_policy_panel()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        Load("Map");
        Click(PrivacyScreens.PrivacyButton);
        Assert.True(Policy.IsUIActive());
        Click("PrivacyClose");
        Assert.False(Policy.IsPolicyActive());
    }

    [Fact]
    public void Partner_links_open_their_configured_pages()
    {
        Load(GameScene.Name);
        Click(PrivacyScreens.PrivacyButton);
        Click("PrivacyPartners");
        Click("PrivacyGoogle");
        Click("PrivacyOwnPage");
        // The base class collects addresses instead of opening them. The list is compared whole,
        // so order counts and the partners click must add no entry.
        Assert.Equal([ServicesFile.Shared.privacy.google, ServicesFile.Shared.privacy.own], opened);
    }
}
