using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The padlock code panel: a keypad ("lock1"), a letters password ("lock2") and a question
/// (opened by the book, or by "lock3"). A right entry opens; a wrong one sets the clown on the player.
/// Sits on each padlock and on the HUD's pin panel; every copy drives the same shared panel.
/// </summary>
public sealed class LockSystem : MonoBehaviour, IPadlockPanels
{
    /// <summary>Shown in an entry field after a wrong try; the next digit press clears it.</summary>
    public const string CodeError = "CodeError";

    /// <summary>Children by position: 0 keypad, 1 letters, 2 spare, 3 question.</summary>
    public GameObject? PinCodePanel;
    public Text? Code;
    public InputField? AlphaCode;
    public InputField? QuestionAns;

    // The answers come from the level content and match the clues placed in the house.
    public string KeypadCode = "";
    public string[] Passwords = [];
    public string Answer = "";
    /// <summary>The question the question sub-panel asks; noted as a clue when it opens.</summary>
    public string Question = "";
    /// <summary>Set by a right answer to the question; it is not one of the lock flags ("lock3" opens on it).</summary>
    public bool QuestionSolved;

    public const string QuestionClueId = "question";

    static GamePlayHandler? Director => GamePlayHandler.instance;

    public void SetCode(int num) => AppendDigit(Code, num);

    /// <summary>Shared by both keypads: an error shown is cleared and the pressed digit dropped.</summary>
    public static void AppendDigit(Text? field, int num)
    {
        if (field is null) return;
        if (field.text == CodeError) field.text = "";
        else field.text += num.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OKbtn()
    {
        if (KeypadCode.Length > 0 && Code?.text == KeypadCode)
        {
            Opened(0);
            return;
        }
        if (Code is not null) Code.text = CodeError;
        SetActive(Director?.BoyEnemy, false);
        Caught();
    }

    public void OKAphapassbtn()
    {
        var typed = AlphaCode?.text;
        if (typed is not null && Array.IndexOf(Passwords, typed) >= 0)
        {
            Opened(1);
            return;
        }
        ShowError(AlphaCode);
        SetActive(Director?.BoyEnemy, true);
        Caught(HudFeedback.WrongWord);
    }

    public void OKquesbtn()
    {
        if (Answer.Length > 0 && QuestionAns?.text == Answer)
        {
            QuestionSolved = true;
            Opened(-1);
            return;
        }
        ShowError(QuestionAns);
        SetActive(Director?.BoyEnemy, false);
        Caught(HudFeedback.WrongAnswer);
    }

    /// <summary>
    /// Writes the error into an entry field whole: the field's limit bounds what the player types,
    /// not what the panel tells them (the answer field takes few characters).
    /// </summary>
    static void ShowError(InputField? field)
    {
        if (field is null) return;
        var limit = field.characterLimit;
        field.characterLimit = 0;
        field.text = CodeError;
        field.characterLimit = limit;
    }

    void Opened(int flag)
    {
        if (flag < 0 && !QuestionPadlockShut()) HudFeedback.Instance?.AnswerRight();
        else HudFeedback.Instance?.PadlockOpened();
        ClosePinPanel();
        var d = Director;
        if (d is not null && flag >= 0 && flag < d.LockarrayCheck.Length) d.LockarrayCheck[flag] = true;
        if (d?.ControlUi.IsAlive() == true) Tween.Scale(d.ControlUi.transform, 1f, 0.25f);
        SetActive(UIManager.Instance?.PinPanel, false);
    }

    /// <summary>A padlock of this level that the question opens is still shut (the book asks it with none).</summary>
    static bool QuestionPadlockShut()
        => GameObject.Find("lock3") is { } padlock && padlock.activeInHierarchy && padlock.GetComponent<PadlockDoor>() is { Opened: false };

    static void Caught(string said = HudFeedback.WrongCode)
    {
        HudFeedback.Instance?.Wrong(said);
        CueClips.Play(CueClips.LockErrorClip);
        SetActive(UIManager.Instance?.PinPanel, false);
        Director?.Detactplayer();
    }

    public void OpenPinPanel() => Open(0);
    public void OpenAlfapasswordPanel() => Open(1);
    public void OpenQuestionPanel()
    {
        Open(3);
        if (Question.Length > 0) ClueBook.Note(new Clue(QuestionClueId, ClueKind.Question, Question));
    }

    void Open(int child)
    {
        SetControlsCanvas(false);
        // From a padlock the HUD's veil may still be down: raise it now and shrink the controls as the HUD does.
        var veil = UIManager.Instance?.PinPanel;
        if (veil.IsAlive() && !veil.activeSelf)
        {
            veil.SetActive(true);
            UIManager.ScaleControls(0f);
        }
        if (!PinCodePanel.IsAlive()) return;
        PinCodePanel.SetActive(true);
        SetActive(ChildAt(child), true);
    }

    public void ClosePinPanel()
    {
        SetControlsCanvas(true);
        SetActive(ChildAt(0), false);
        SetActive(ChildAt(1), false);
        // The question closes too, so the next padlock opens on its own sub-panel alone.
        SetActive(ChildAt(3), false);
        SetActive(PinCodePanel, false);
    }

    public void KeyLockcheck()
    {
        var items = Director?.CurrentLevel?.ItemInLevel;
        var first = items is { Length: > 0 } ? items[0] : null;
        Debug.Log(first.IsAlive() && first.name == "Mainkey" ? "key h" : "key nhi h");
    }

    GameObject? ChildAt(int i)
    {
        if (!PinCodePanel.IsAlive()) return null;
        var t = PinCodePanel.transform;
        return i < t.childCount ? t.GetChild(i).gameObject : null;
    }

    internal static void SetControlsCanvas(bool on)
    {
        var controls = Director?.ControlUi;
        if (!controls.IsAlive()) return;
        var canvas = controls.GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = on;
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }
}
