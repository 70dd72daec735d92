using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The number keys typed straight into a shown keypad: the digit buttons answer Alpha0-9 and
/// Return themselves; this adds the number pad, its Enter and the erase key (Backspace unless rebound).
/// </summary>
public sealed class KeypadKeys : MonoBehaviour
{
    public Action<int>? Digit;
    public Action? Ok;
    public Text? Code;

    protected override void Update()
    {
        for (var d = 0; d <= 9; d++)
            if (Input.GetKeyDown(KeyCode.Keypad0 + d)) Press(d);
        // With a button selected the UI submits it on Enter itself.
        if (Input.GetKeyDown(KeyCode.KeypadEnter) && Engine.CurrentOrNull?.Ui.Selected is null) Ok?.Invoke();
        if (Controls.Down(Controls.Erase) && Code is { text.Length: > 0 })
            Code.text = Code.text == LockSystem.CodeError ? "" : Code.text[..^1];
    }

    void Press(int d)
    {
        Click();
        Digit?.Invoke(d);
    }

    public static void Click() => SoundManager.instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClick);
}
