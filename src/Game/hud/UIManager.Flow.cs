/*
 * Takes a level from its last moment to the next scene: the win and fail panels, the time-up
 * offer, the pause, the rating card and the scene changes. A win runs through
 * DelayInLevelComplete, which waits a level-dependent time before OnLevelCompletePannelShow; a
 * loss can reach OnLevelFailedPannelShow from CameraCaught or a declined offer. Both panels share
 * levelEnded, so the first to open shuts the other out. The offer leaves that flag alone, which
 * lets OnWatchedVideoSuccessfully put the player back into play. Tweens marked SetUpdate(true)
 * keep running while the game clock is held; the rest need it released first.
 */
using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The end of a level (won or lost), the time-up offer, the pause, rate-us and leaving the level.</summary>
public sealed partial class UIManager
{
    /// <summary>The score reward of a completed level, paid when its panel opens.</summary>
    public const int LevelReward = 250;
    /// <summary>The time the rewarded video buys, in seconds: it replaces what was left.</summary>
    public const float RewardSeconds = 80f;

    // A level ends once: a second end (a catch after the win, a time-up behind the failed panel)
    // would pay the reward twice or stack a second set of panel animations.
    bool levelEnded;
    bool pauseUp;

    /// <summary>True once the level has ended, won or lost.</summary>
    public bool LevelEnded => levelEnded;

    // ---- win ----

    public IEnumerator DelayInLevelComplete()
    {
        // Set before the waits, while islevelCompleted and levelEnded change only when the panel
        // opens; a loss that opens its panel during the waits therefore keeps the win panel shut.
        levelCompleted = true;
        // Each case ends in the same 2.5 s wait. On level 1 the fade image comes on at 5.6 s and
        // the panel at 5.6 + 1.6 + 2.5 = 9.7 s. With no director the level counts as 0 and takes
        // the default.
        switch (GamePlayHandler.instance?.Level ?? 0)
        {
            case 1:
                yield return Wait.Seconds(5.6f);
                var fade = GamePlayHandler.instance?.FadeImg;
                if (fade.IsAlive()) fade.gameObject.SetActive(true);
                yield return Wait.Seconds(1.6f);
                yield return Wait.Seconds(2.5f);
                break;
            case 2:
                yield return Wait.Seconds(3.2f);
                yield return Wait.Seconds(2.5f);
                break;
            case 3:
                yield return Wait.Seconds(5.2f);
                yield return Wait.Seconds(2.5f);
                break;
            case 4 or 5 or 6:
                yield return Wait.RealSeconds(4f);
                yield return Wait.Seconds(2.5f);
                break;
            case 10:
                yield return Wait.RealSeconds(3f);
                yield return Wait.RealSeconds(3f);
                yield return Wait.Seconds(2.5f);
                break;
            default:
                yield return Wait.Seconds(2.5f);
                break;
        }
        OnLevelCompletePannelShow();
    }

    public void OnLevelCompletePannelShow()
    {
        if (levelEnded) return;
        levelEnded = true;
        if (Timer is { } timer) timer.LevelCompleteOrFailed = true;
        islevelCompleted = true;
        var level = GamePlayHandler.instance?.Level ?? 0;
        if (level == 8) SetActive(Child(Child(LevelCompletePannel, 1)?.gameObject, 1), false);
        Controls(false);
        SetActive(LevelCompletePannel, true);
        RemoveActors(removePlayer: true);
        if (LevelCompletePannel.IsAlive()) LevelCompletePannel.GetComponent<LevelCompleteHandler>()?.Panel1();
        // winLevel takes an index one below the level number: finishing level 3 calls winLevel(2),
        // which stores 3. Levels above 7 record no progress here, nor does a level finished with
        // ChecklvlWatchVideo set.
        if (level <= 7 && GameManager.instance?.ChecklvlWatchVideo != true) winLevel(level - 1);
    }

    /// <summary>Records level <paramref name="l"/> + 1 as completed; a replayed earlier level changes nothing.</summary>
    public void winLevel(int l)
    {
        if (Gdata is null) return;
        Debug.Log(Gdata.LevelCompleted + " function enter");
        // With LevelCompleted at 3, replaying level 2 passes l = 1 and stops here, while level 4
        // passes 3 and raises both the preference and the record to 4.
        if (l < Gdata.LevelCompleted) return;
        Debug.Log("Loop enter");
        PlayerPrefs.SetInt(PrefKeys.LevelReached, l + 1);
        Gdata.LevelCompleted = l + 1;
        PersistentDataManager.instance?.SaveData();
    }

    // ---- fail ----

    public void OnLevelFailedPannelShow()
    {
        if (levelEnded) return;
        levelEnded = true;
        if (Timer is { } timer) timer.LevelCompleteOrFailed = true;
        Controls(false);
        SetActive(LevelFailedPannel, true);
        // The player is destroyed only when the current level text has a PlayerPos; otherwise the
        // object stays in the scene behind the panel.
        RemoveActors(removePlayer: LevelText.Current?.PlayerPos is not null);
        if (LevelFailedPannel.IsAlive()) LevelFailedPannel.GetComponent<levelFailedHandler>()?.Panel1();
    }

    static void RemoveActors(bool removePlayer)
    {
        var d = GamePlayHandler.instance;
        if (!d.IsAlive()) return;
        if (removePlayer && d.Player.IsAlive()) Destroy(d.Player);
        if (d.BoyEnemy.IsAlive()) Destroy(d.BoyEnemy);
        if (d.Friend.IsAlive()) Destroy(d.Friend);
    }

    void CameraCaught()
    {
        SetActive(CameraImg, true);
        // Invoke finds the method by its name, so it must keep taking no arguments; the levelEnded
        // check there drops the call if the level ended during the 1.5 s.
        Invoke(nameof(OnLevelFailedPannelShow), 1.5f);
    }

    public IEnumerator DelayInLevelFailed()
    {
        ScaleControls(0f);
        yield return Wait.Seconds(3f);
    }

    // ---- time-up offer and reward ----

    public void WatchVideoPanel()
    {
        Debug.Log("Rewarded [anel Active");
        Controls(false);
        SetActive(WatchVideoPannel, true);
        var card = Child(WatchVideoPannel, 0);
        if (card is null) return;
        Tween.Scale(card, 0.8f, 0.2f).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(() =>
        {
            if (WatchVideoPannel.IsAlive()) WatchVideoPannel.GetComponent<WatchVideos>()?.OpenPanel();
        });
    }

    public void WatchVideoAd() => GameManager.instance?.RewardedAd();

    /// <summary>The reward of the offer: 80 s on the level timer, play resumes and the offer closes.</summary>
    public void OnWatchedVideoSuccessfully()
    {
        if (Timer is { } timer)
        {
            timer.timeLeft = RewardSeconds;
            timer.clock = false;
        }
        Paused(false);
        var card = Child(WatchVideoPannel, 0);
        if (card is not null) Tween.Scale(card, 0f, 0.01f).SetUpdate(true).OnComplete(CloseOffer);
        else CloseOffer();
    }

    void CloseOffer()
    {
        SetActive(LevelFailedPannel, false);
        SetActive(WatchVideoPannel, false);
        Controls(true);
    }

    public void nothanks()
    {
        var card = Child(WatchVideoPannel, 0);
        if (card is null) { Declined(); return; }
        Tween.Scale(card, 0f, 0.2f).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(Declined);
    }

    /// <summary>
    /// Reached through the card's tween, or directly when there is no card, so a missing card still
    /// fails the level.
    /// </summary>
    void Declined()
    {
        SetActive(WatchVideoPannel, false);
        OnLevelFailedPannelShow();
        Paused(false);
    }

    void VideoClosed()
    {
        isRewardedPanelOpen = false;
        // The clock is released first because the slide below has no SetUpdate(true) and would
        // stall on a held clock; the controls grow back only when it ends.
        Paused(false);
        var card = Child(WatchVideoPannel, 0);
        if (card is null) return;
        Tween.LocalMoveY(card, -643f, 1f).OnComplete(() =>
        {
            SetActive(WatchVideoPannel, false);
            ScaleControls(1f);
        });
    }

    // ---- pause ----

    public void OnGamePausePannelShow()
    {
        pauseUp = true;
        GameManager.instance?.PauseBigBanner(true);
        // Borrows the timer's end-of-level flag for the pause; OnGameResume clears it again.
        // levelEnded stays untouched, so the level can still be won or lost afterwards.
        if (Timer is { } timer) timer.LevelCompleteOrFailed = true;
        AudioListener.pause = true;
        Controls(false);
        SetActive(PausePannel, true);
        // The shrink runs on the game clock, so Paused(true) has to wait for its completion;
        // stopping the clock here would hold the shrink and its callback.
        ScaleControls(0f, () =>
        {
            // A resume pressed before the controls had shrunk must not pause the game again.
            if (pauseUp) OnPausePannelOpen();
        });
        SoundManager.instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClick);
    }

    public void OnPausePannelOpen()
    {
        for (var i = 2; i <= 4; i++)
        {
            if (Child(PausePannel, i) is not { } pulse) continue;
            // Ends any earlier pulse on this child, since an endless loop would otherwise stack
            // with the new one at each opening.
            Tweens.Kill(pulse);
            Tween.Scale(pulse, 0.9f, 1.5f).SetLoops(-1, LoopType.Yoyo);
        }
        Paused(true);
        var gm = GameManager.instance;
        gm?.PauseBigBanner(true);
        gm?.PauseBtnAd();
    }

    public void OnPausePannelClose()
    {
        for (var i = 2; i <= 4; i++)
        {
            if (Child(PausePannel, i) is not { } pulse) continue;
            Tweens.Kill(pulse);
            // A killed pulse stops wherever it was between 1 and 0.9, so the scale is put back to
            // full for the next opening.
            pulse.localScale = System.Numerics.Vector3.One;
        }
        SetActive(PausePannel, false);
    }

    public void OnGameResume()
    {
        pauseUp = false;
        GameManager.instance?.PauseBigBanner(false);
        if (Timer is { } timer) timer.LevelCompleteOrFailed = false;
        // Comes before ScaleControls(1f), whose tween needs a running game clock to finish.
        Paused(false);
        OnPausePannelClose();
        Controls(true);
        AudioListener.pause = false;
        // The pause shrank the controls to nothing; bring them back with them.
        ScaleControls(1f);
    }

    // ---- leaving the level ----

    public void OnMainMenuButtonClick()
    {
        AudioListener.pause = false;
        var gm = GameManager.instance;
        // Without a live game manager the scene stays, but the sound and the clock are still
        // released.
        if (gm.IsAlive()) SceneFlow.ToMainMenu(gm);
        Paused(false);
        gm?.HomeBtnAd();
    }

    public void OnRestartLevel()
    {
        AudioListener.pause = false;
        var gm = GameManager.instance;
        if (gm.IsAlive()) SceneFlow.RestartLevel(gm);
        Paused(false);
    }

    public void OnNextLevel()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive()) SceneFlow.NextLevel(gm);
        AudioListener.pause = false;
    }

    // ---- rate us ----

    public void RateUsPanelShow()
    {
        SetActive(RateUsPanel, true);
        if (Child(RateUsPanel, 0) is { } card)
            Tween.Scale(card, 1f, PanelTween).SetEase(Ease.OutBounce).SetUpdate(true);
    }

    public void OnLaterRateUsButtonClick()
    {
        // With no card there is no tween to finish, so the panel is hidden at once instead of
        // staying open.
        if (Child(RateUsPanel, 0) is not { } card) { SetActive(RateUsPanel, false); return; }
        Tween.Scale(card, 0f, PanelTween).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(() => SetActive(RateUsPanel, false));
    }

    /// <summary>Opens the store page, and says so, or shows its address when no browser opens.</summary>
    public void RateUsBtn() => LinkPanel.Open(RateUsAndriod, "the store page");
}
