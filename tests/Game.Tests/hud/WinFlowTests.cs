/*
 * Calls the win panel directly instead of playing a level through, then checks what was recorded,
 * paid and saved, which ads were asked for, and where the second page's buttons lead. Each test
 * starts a HudRig with the progress it needs and moves it to play before the win. The record in
 * memory and the one stored in PlayerPrefs are checked apart, so a win that was never saved is
 * noticed.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The win: what is recorded, the 250 points, the panel's pages and where its buttons lead.</summary>
public class WinFlowTests
{
    /// <summary>
    /// Null means that nothing has been saved yet.
    /// </summary>
    static string? Stored(HudRig rig) => PlayerPrefs.HasKey(PrefKeys.GameData) ? PlayerPrefs.GetString(PrefKeys.GameData) : null;

    /// <summary>
    /// The rows add up to one rule: the level is recorded when it is above the old record, is no
    /// higher than 7 and was not opened by a video. Level 2 with 3 recorded stays at 3, and level 8
    /// with 7 recorded stays at 7. The 250 points are paid in each case.
    /// </summary>
    [Theory]
    // level, recorded before, opened by a video: recorded after, "LevelReached" written
    [InlineData(3, 2, false, 3, true)]
    [InlineData(1, 0, false, 1, true)]
    [InlineData(7, 6, false, 7, true)]
    [InlineData(2, 3, false, 3, false)] // an earlier level replayed
    [InlineData(3, 3, false, 3, false)] // the same level again
    [InlineData(5, 2, false, 5, true)]  // a jump ahead is recorded as it stands
    [InlineData(8, 7, false, 7, false)]
    [InlineData(9, 8, false, 8, false)]
    [InlineData(10, 9, false, 9, false)]
    [InlineData(3, 2, true, 2, false)]  // a level opened by a video in this run records nothing
    [InlineData(1, 0, true, 0, false)]
    public void Completing_a_level_records_progress_and_always_pays_250(int level, int before, bool openedByVideo, int after, bool reached)
    {
        using var rig = HudRig.Start(level, levelCompleted: before, openedByVideo: openedByVideo);
        rig.Data.TotalScores = 1000;
        rig.ToPlay();

        rig.Ui.OnLevelCompletePannelShow();
        rig.Host.Frames(1);

        Assert.Equal(after, rig.Data.LevelCompleted);
        // The default of -1 tells a key that was never written from one holding a level, so the
        // rows with false prove that nothing was stored.
        Assert.Equal(reached ? after : -1, PlayerPrefs.GetInt(PrefKeys.LevelReached, -1));
        Assert.Equal(1250, rig.Data.TotalScores);
        // Saved: the stored record carries the reward and the progress.
        var stored = GameDataFormat.Parse(Stored(rig));
        // Read back from the stored text and not from rig.Data, which would show the new values
        // even if nobody had saved them.
        Assert.Equal(GameDataReadStatus.Loaded, stored.Status);
        Assert.Equal(1250, stored.Record!.TotalScores);
        Assert.Equal(after, stored.Record.LevelCompleted);
        Assert.Equal("250", rig.Host.Find("Panels/LevelCompletePannel/lvlComPanel1/Score/ScoreText")!.GetComponent<Text>()!.text);
        Assert.True(rig.Timer.LevelCompleteOrFailed);
        Assert.False(rig.Director.Player.IsAlive());
        // Calls made before the win are skipped up to its first banner. From there the list must
        // match to the end, so an extra call or another order fails.
        Assert.Equal(new[] { "ShowBigBanner(True,1)", "ShowBanner(True,4)", "ShowInterstitial(True)" },
            rig.Ads.Calls.SkipWhile(c => c != "ShowBigBanner(True,1)"));
    }

    [Fact]
    public void Every_completion_pays_again_and_a_second_call_in_one_level_pays_nothing()
    {
        // Each pass is a fresh rig that starts with what the earlier ones paid: 0 + 250 = 250,
        // then 250 + 250 = 500.
        var paid = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            using var rig = HudRig.Start(level: 2, levelCompleted: 2);
            rig.Data.TotalScores = run * 250;
            rig.ToPlay();
            rig.Ui.OnLevelCompletePannelShow();
            // The level is already over, so neither this repeat nor the failed call after it may
            // do anything. A second payment would make the first total 500.
            rig.Ui.OnLevelCompletePannelShow();
            rig.Ui.OnLevelFailedPannelShow();
            rig.Host.Frames(1);
            paid.Add(rig.Data.TotalScores);
            Assert.False(rig.Active(rig.Ui.LevelFailedPannel));
        }
        Assert.Equal(new[] { 250, 500 }, paid);
    }

    /// <summary>
    /// Shown and interactable are separate: level 8 hides the button, while level 9 and a level
    /// opened by a video show it but do not let it be pressed.
    /// </summary>
    [Theory]
    // level, opened by a video: next-level button shown, interactable, label
    [InlineData(1, false, true, true, "Next")]
    [InlineData(7, false, true, true, "Next")]
    [InlineData(8, false, false, false, "Next")]
    [InlineData(9, false, true, false, "Next")]
    [InlineData(4, true, true, false, "Next")]
    public void The_second_page_offers_the_next_level_on_levels_one_to_seven(int level, bool openedByVideo, bool shown, bool interactable, string label)
    {
        using var rig = HudRig.Start(level, openedByVideo: openedByVideo);
        rig.ToPlay();
        rig.Ui.OnLevelCompletePannelShow();
        rig.Host.RunSeconds(0.5);
        // Collect swaps the first page for the second, so it has to be clicked before the second
        // page can be looked at.
        rig.Host.Click("Panels/LevelCompletePannel/lvlComPanel1/Collect");
        var page2 = rig.Host.Find("Panels/LevelCompletePannel/lvlComPanel2");
        Assert.True(rig.Active(page2));
        Assert.False(rig.Active(rig.Host.Find("Panels/LevelCompletePannel/lvlComPanel1")));
        // Found by position: the next-level button is the second child of the page and its label
        // the button's first child. Reordering them in the panel breaks this test.
        var next = page2!.transform.GetChild(1).gameObject;
        Assert.Equal(shown, next.activeSelf);
        Assert.Equal(interactable, next.GetComponent<Button>()!.interactable);
        Assert.Equal(label, next.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(3, "NextLevel", SceneNames.Loading, 4)]
    [InlineData(9, "NextLevel", SceneNames.Loading, 10)]
    [InlineData(3, "Restart", SceneNames.GamePlay, 3)]
    [InlineData(3, "MainMenu", SceneNames.MainMenu, 3)]
    public void The_buttons_of_the_second_page_leave_the_level(int level, string button, string scene, int selectedAfter)
    {
        using var rig = HudRig.Start(level);
        // The rig needs these scenes registered before a button can lead to them; empty ones will
        // do, as only the name is checked.
        rig.World.Scene(SceneNames.Loading, () => { });
        rig.World.Scene(SceneNames.MainMenu, () => { });
        rig.ToPlay();
        rig.Ui.OnLevelCompletePannelShow();
        rig.Host.RunSeconds(0.5);
        rig.Host.Click("Panels/LevelCompletePannel/lvlComPanel1/Collect");
        // The win itself has already asked for an interstitial. Clearing the calls here leaves
        // only those of the button for the last assert.
        rig.Ads.Calls.Clear();
        var path = "Panels/LevelCompletePannel/lvlComPanel2/" + button;
        if (button == "NextLevel" && level > 7) rig.Ui.OnNextLevel(); // pressed by code: the button is off from level 8
        else rig.Host.Click(path);
        rig.Host.Frames(2);
        Assert.Equal(scene, rig.World.Engine.Scenes.ActiveSceneName);
        // Only NextLevel moves the selection, by one: 3 becomes 4 and 9 becomes 10.
        Assert.Equal(selectedAfter, rig.Game.LevelSelected);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // Only the main-menu button asks for an interstitial, after the scene change was started.
        Assert.Equal(button == "MainMenu", rig.Ads.Calls.Contains("ShowInterstitial(True)"));
    }
}
