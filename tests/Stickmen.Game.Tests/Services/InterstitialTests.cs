/*
 * Checks when a finished battle brings up the interstitial card and when advertising is
 * initialised at all. Each test accepts the privacy policy and loads the battle scene, whose start
 * acts on the static AllowShowInterstitial flag; FinishedBattle sets that flag just before the
 * load, and a plain Load does not set it. Outcomes are read from the statics of
 * InterstitialIntegration, the card, the log and the mediation object.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class InterstitialTests : ServicesTestBase
{
    const string NotShown = "ADS Don't display Interstitial";

    /// <summary>A battle scene entered after a finished battle, as the controller's reload does.</summary>
    void FinishedBattle()
    {
        InterstitialIntegration.AllowShowInterstitial = true;
        Load(GameScene.Name);
    }

    [Fact]
    public void Three_finished_battles_show_nothing_and_the_fourth_shows_the_card()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        // Each battle raises AdCounter by one and uses up the flag, so FinishedBattle has to set
        // it again. The fourth resets the counter to 0 and takes the showing path, which leaves
        // the NotShown count at 3.
        for (int i = 1; i <= 3; i++)
        {
            FinishedBattle();
            Assert.Equal(i, LogCount(NotShown));
            Assert.Equal(i, InterstitialIntegration.AdCounter);
            Assert.Null(InterstitialCard.Showing);
            Assert.False(InterstitialIntegration.AllowShowInterstitial);
        }
        Assert.Equal(1, LogCount("ADS init done"));
        Assert.True(log.Contains("ADS ReturnedFromGame = True"));

        FinishedBattle();
        Assert.Equal(3, LogCount(NotShown));
        Assert.Equal(0, InterstitialIntegration.AdCounter);
        Assert.True(InterstitialIntegration.ShowingInterstitial);
        Assert.Equal(1, Ads.Mediation.Shown);
        var card = InterstitialCard.Showing;
        Assert.NotNull(card);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(card!._closeButton!.activeSelf);

        // The close button comes after its delay of real time, while the game stands still.
        host.RunSeconds(InterstitialCard.CloseDelay);
        Assert.True(card._closeButton.activeSelf);
        Click(InterstitialCardBuilder.CloseButtonName);
        Assert.Null(InterstitialCard.Showing);
        Assert.Equal(1f, Time.timeScale);

        // A scene start without a finished battle only keeps an interstitial loaded.
        Load(GameScene.Name);
        Assert.True(log.Contains("ADS ReturnedFromGame = False"));
        Assert.Equal(3, LogCount(NotShown));
        Assert.True(Ads.Mediation.IsInterstitialReady());
    }

    [Fact]
    public void A_first_start_above_level_90_never_initialises_advertising_there()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        GameModel.Level = 91;
        FinishedBattle();
        Assert.False(InterstitialIntegration.Inited);
        Assert.False(Ads.Mediation.IsInitialized);
        Assert.False(log.Contains("ADS ReturnedFromGame"));
        // The flag is still set because this start stops before the step that clears it.
        Assert.True(InterstitialIntegration.AllowShowInterstitial);
    }

    [Fact]
    public void A_run_that_initialised_at_level_90_keeps_showing_after_level_91()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        GameModel.Level = 90;
        // A plain load initialises without counting as a battle, so the four that follow still
        // split into three silent ones and one shown: the level limit applies to initialising, not
        // to showing.
        Load(GameScene.Name);
        Assert.True(InterstitialIntegration.Inited);
        GameModel.Level = 92;
        for (int i = 0; i < 4; i++) FinishedBattle();
        Assert.Equal(3, LogCount(NotShown));
        Assert.Equal(1, Ads.Mediation.Shown);
    }

    [Fact]
    public void The_mediation_key_is_one_of_the_configured_accounts()
    {
        PrivacyPolicy.AgreedStartPolicy = true;
        Load(GameScene.Name);
        var ads = ServicesFile.Shared.ads;
        // Either account may be picked, so the test accepts both and then checks only the form of
        // the values; the anchors make a shortened value fail.
        Assert.Contains(Ads.Mediation.AppKey, new[] { ads.a.appKey, ads.b.appKey });
        Assert.Matches("^[0-9a-f]{9}$", Ads.Mediation.AppKey);
        Assert.Matches("^[0-9a-f]{24}$", InterstitialIntegration.InterstitialAppId);
        Assert.Matches("^[0-9a-f]{40}$", InterstitialIntegration.InterstitialSignature);
        Assert.Matches("^[0-9]{7}$", InterstitialIntegration.GameId);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", InterstitialIntegration.NetworkKey);
    }
}
