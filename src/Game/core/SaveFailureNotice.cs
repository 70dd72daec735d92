using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Tells the player once per run that progress cannot be saved (a read-only or full data folder):
/// a short toast above everything for a few real seconds. The game goes on; what is in memory is
/// written by the next save that works, and the file on disk keeps the last good copy.
/// </summary>
public sealed class SaveFailureNotice : MonoBehaviour
{
    public const string Message = "Progress cannot be saved: the save folder is read-only or full.";
    public const float ShowSeconds = 5f;
    public const int SortingOrder = 31000; // under the ad overlay, over every game canvas

    GameObject? toast;
    bool shown;
    float shownFor;

    public bool IsShowing => toast.IsAlive() && toast.activeSelf;

    protected override void Update()
    {
        if (!shown && Engine.Current.Prefs.LastSaveFailed) Show();
        if (!IsShowing) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= ShowSeconds) toast!.SetActive(false);
    }

    void Show()
    {
        shown = true;
        var canvas = UiKit.Canvas("SaveFailureNotice", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var card = UiKit.Panel(canvas, "Toast", Anchor.BottomCentre(1040, 64, 40), UiTheme.Blood);
        UiKit.Text(card, "Text", Message, 24, TextAnchor.MiddleCenter, UiTheme.Bone).wrap = false;
        toast = canvas.gameObject;
    }

    protected override void OnDestroy()
    {
        if (toast.IsAlive()) Destroy(toast);
    }
}
