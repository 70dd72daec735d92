using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The gameplay HUD. So far it holds what the game manager's reward routing needs: the reward of
/// the time-up offer's rewarded video. The rest of the class (its panels, the level timer, the
/// end-of-level, pause and navigation flow) arrives with the gameplay scene.
/// </summary>
public sealed class UIManager : MonoBehaviour
{
    static readonly EngineLocal<UIManager?> current = new();

    /// <summary>The single live HUD.</summary>
    public static UIManager? Instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    /// <summary>The level-failed panel.</summary>
    public GameObject? LevelFailedPannel;
    /// <summary>The rewarded-video offer; child 0 is its card.</summary>
    public GameObject? WatchVideoPannel;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    /// <summary>
    /// The reward of the time-up offer: play resumes and the offer closes. Setting the level timer
    /// to 80 s and switching the controls back on join this when the timer and the level director
    /// exist.
    /// </summary>
    public void OnWatchedVideoSuccessfully()
    {
        GameManager.instance?.isGamePaused(false);
        var offer = WatchVideoPannel;
        if (offer.IsAlive() && offer.transform.childCount > 0)
            Tween.Scale(offer.transform.GetChild(0), 0f, 0.01f).SetUpdate(true).OnComplete(CloseOffer);
        else CloseOffer();
    }

    void CloseOffer()
    {
        if (LevelFailedPannel.IsAlive()) LevelFailedPannel.SetActive(false);
        if (WatchVideoPannel.IsAlive()) WatchVideoPannel.SetActive(false);
    }
}
