using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A dark plate behind a line of HUD text that has no box of its own, so the line stays readable
/// over a wall in the flashlight. It sits on the text: the plate is shown with it, is as wide as
/// what it says and follows its pulse.
/// </summary>
public sealed class TextPlate : MonoBehaviour
{
    /// <summary>Room left and right of the words.</summary>
    public const float Padding = 16f;

    /// <summary>A sibling drawn before the text.</summary>
    public Image? Plate;
    Text? text;
    string sized = "";

    protected override void OnEnable() => Show(true);
    protected override void OnDisable() => Show(false);

    protected override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        if (text is null || Plate?.rectTransform is not { } plate) return;
        // Resized only when the words change: a layout change redoes the whole UI's.
        if (text.text != sized)
        {
            sized = text.text;
            plate.sizeDelta = new Vector2(UiKit.TextWidth(sized, text.fontSize) + 2 * Padding, plate.sizeDelta.Y);
        }
        if (Plate.transform.localScale != transform.localScale) Plate.transform.localScale = transform.localScale;
    }

    void Show(bool on)
    {
        if (Plate.IsAlive() && Plate!.gameObject.activeSelf != on) Plate.gameObject.SetActive(on);
    }
}
