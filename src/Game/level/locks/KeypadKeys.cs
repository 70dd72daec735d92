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
    /// <summary>Off where an on-screen Backspace button carries the key itself.</summary>
    public bool Backspace = true;

    protected override void Update()
    {
        for (var d = 0; d <= 9; d++)
            if (Input.GetKeyDown(KeyCode.Keypad0 + d)) Press(d);
        // With a button selected the UI submits it on Enter itself.
        if (Input.GetKeyDown(KeyCode.KeypadEnter) && Engine.CurrentOrNull?.Ui.Selected is null) Ok?.Invoke();
        if (Backspace && Controls.Down(Controls.Erase)) Erase(Code);
    }

    /// <summary>Takes the last digit back; an error shown is cleared whole.</summary>
    public static void Erase(Text? code)
    {
        if (code is { text.Length: > 0 }) code.text = code.text == LockSystem.CodeError ? "" : code.text[..^1];
    }

    void Press(int d)
    {
        Click();
        Digit?.Invoke(d);
    }

    public static void Click() => SoundManager.instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClick);
}
