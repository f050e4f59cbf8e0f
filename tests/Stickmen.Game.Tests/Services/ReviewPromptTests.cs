/*
 * Checks when the main menu asks for a review, by simulating runs of the game on chosen days of
 * one month. Launch sets the day, clears the per-process state and loads the menu; the launch
 * counter and the day last shown stay in the settings store between runs. A prompt needs the start
 * policy accepted, enough counted launches, a day of the month other than the one stored, and no
 * earlier review.
 */
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class ReviewPromptTests : ServicesTestBase
{
    int _day = 5;

    public ReviewPromptTests()
    {
        // The clock reads _day at each call, so Launch moves the date by setting the field.
        // Consent is given here because the prompt is withheld without it.
        host.App.LocalNow = () => new DateTime(2026, 3, _day, 12, 0, 0);
        PrivacyPolicy.AgreedStartPolicy = true;
    }

    /// <summary>A new run of the game that opens the main menu on the given day: was the prompt shown?</summary>
    bool Launch(int day)
    {
        _day = day;
        AskForReviewUI.ResetForNewProcess();
        Load(MainMenuScene.Name, frames: 45);
        return AskForReviewUI.Instance!.IsUIActive;
    }

    [Fact]
    public void A_fresh_install_asks_no_earlier_than_the_third_launch()
    {
        Assert.Equal(-1, AskForReviewUI.LaunchCounter);
        // The counter goes from -1 to 0 on the first run; the third run shows the prompt and puts
        // it back to 0.
        Assert.False(Launch(5));
        Assert.Equal(0, AskForReviewUI.LaunchCounter);
        Assert.False(Launch(5));
        Assert.True(Launch(5));
        Assert.Equal(0, AskForReviewUI.LaunchCounter);
        Assert.Equal(5, AskForReviewUI.DayShownReview);
    }

    [Fact]
    public void Not_before_the_start_policy_was_accepted()
    {
        PrivacyPolicy.AgreedStartPolicy = false;
        AskForReviewUI.LaunchCounter = 5;
        Assert.False(Launch(7));
        Assert.False(AskForReviewUI.CanShowAskForReview());
    }

    [Fact]
    public void Shown_on_the_5th_it_waits_for_another_day_and_two_more_launches()
    {
        AskForReviewUI.LaunchCounter = 1;
        Assert.True(Launch(5));
        // The 5th of a later month is the same day of the month.
        Assert.False(Launch(5));
        Assert.False(Launch(5));
        Assert.False(Launch(5));
        // Starts the count afresh, whatever the three refused runs left, so day 6 needs exactly
        // two launches.
        AskForReviewUI.LaunchCounter = 0;
        Assert.False(Launch(6));
        Assert.True(Launch(6));
    }

    [Fact]
    public void Re_entering_the_menu_in_one_run_counts_one_launch_and_a_dismissed_prompt_stays_away_that_day()
    {
        AskForReviewUI.LaunchCounter = 1;
        Assert.True(Launch(9));
        Click(MenuExtras.ReviewLaterName);
        Assert.False(AskForReviewUI.Instance!.IsUIActive);
        for (int i = 0; i < 3; i++)
        {
            Load(MainMenuScene.Name, frames: 45);
            Assert.False(AskForReviewUI.Instance!.IsUIActive);
        }
        Assert.Equal(0, AskForReviewUI.LaunchCounter);
    }

    [Fact]
    public void After_the_review_button_it_never_shows_again_and_the_store_page_carries_the_package()
    {
        AskForReviewUI.LaunchCounter = 1;
        Assert.True(Launch(3));
        Click(MenuExtras.ReviewYesName);
        Assert.Equal(1, AskForReviewUI.DidReview);
        Assert.Equal([ServicesFile.Shared.storePage.Replace("{0}", Application.identifier)], opened);
        // A high counter and two other days rule out both remaining reasons to stay hidden,
        // leaving only the stored review.
        AskForReviewUI.LaunchCounter = 50;
        Assert.False(Launch(4));
        Assert.False(Launch(20));
    }
}
