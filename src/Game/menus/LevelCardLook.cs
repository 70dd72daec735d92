using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Draws a level card as open or locked from whether its button can be pressed: an open level
/// bright, a locked one dimmed, its texts and padlock quiet, so the levels that can be played
/// stand out.
/// </summary>
public sealed class LevelCardLook : MonoBehaviour
{
    public Button? card;
    public Text[] texts = Array.Empty<Text>();
    public Color open = Color.white;
    public Color locked = Color.white;
    public Image? background;
    public Color openBackground = Color.white, lockedBackground = Color.white;
    public Color openBorder = Color.white, lockedBorder = Color.white;
    /// <summary>The small padlock, shown while the level is locked.</summary>
    public GameObject? padlock;

    protected override void LateUpdate()
    {
        if (!card.IsAlive()) return;
        var isOpen = card.IsInteractable;
        var colour = isOpen ? open : locked;
        foreach (var t in texts)
            if (t.IsAlive()) t.color = colour;
        if (background.IsAlive())
        {
            background.color = isOpen ? openBackground : lockedBackground;
            background.outlineColor = isOpen ? openBorder : lockedBorder;
        }
        if (padlock.IsAlive() && padlock.activeSelf == isOpen) padlock.SetActive(!isOpen);
    }
}
