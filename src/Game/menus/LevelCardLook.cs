using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Greys a level card's texts while its button is not pressable, so a locked level reads as locked.</summary>
public sealed class LevelCardLook : MonoBehaviour
{
    public Button? card;
    public Text[] texts = Array.Empty<Text>();
    public Color open = Color.white;
    public Color locked = Color.white;

    protected override void LateUpdate()
    {
        if (!card.IsAlive()) return;
        var colour = card.IsInteractable ? open : locked;
        foreach (var t in texts)
            if (t.IsAlive()) t.color = colour;
    }
}
