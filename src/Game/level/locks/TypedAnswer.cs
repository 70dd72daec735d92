using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The letters and question panels take the keyboard as soon as they open, as the keypad does:
/// otherwise the typed answer went nowhere and the Enter that followed sent an empty one, which
/// sets the clown loose. Enter in the field tries the answer; Esc (or the pad's back button) leaves
/// the panel, since typing owns the keyboard and the close button's keys cannot reach it.
/// </summary>
public sealed class TypedAnswer : MonoBehaviour
{
    public InputField? Field;
    public Action? Submit;
    public Action? Close;
    long openedFrame = -1;

    protected override void Start()
    {
        Field?.onEndEdit.AddListener(_ =>
        {
            var input = Engine.Current.Input;
            if (gameObject.activeInHierarchy && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))) Submit?.Invoke();
        });
    }

    // Focused a frame late: the key that opened the panel must not be typed into it.
    protected override void OnEnable() => openedFrame = Engine.Current.Clock.FrameCount;

    protected override void OnDisable()
    {
        openedFrame = -1;
        if (Field?.isFocused == true) Engine.Current.Ui.EndEdit();
    }

    protected override void Update()
    {
        if (Field is null) return;
        var e = Engine.Current;
        if (openedFrame >= 0 && e.Clock.FrameCount > openedFrame)
        {
            openedFrame = -1;
            e.Ui.Focus(Field);
            return;
        }
        if (!Field.isFocused) return;
        if (e.Input.GetKeyDown(KeyCode.Escape) || (e.Input.GamepadConnected && e.Input.GetPadButtonDown(GamepadButton.East)))
        {
            e.Ui.EndEdit();
            Close?.Invoke();
        }
    }
}
