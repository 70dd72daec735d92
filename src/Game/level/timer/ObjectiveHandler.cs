using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Types the level's objective onto the objective panel a letter at a time. The first touch of the
/// level (a mouse press) shows it whole; a later <see cref="WriteText"/> always types to the end.
/// Lives on an object that stays active, so a scripted trigger can write at any time.
/// </summary>
public sealed class ObjectiveHandler : MonoBehaviour
{
    public static ObjectiveHandler? Instance => Singleton<ObjectiveHandler>.Value;

    /// <summary>The in-play objective's description; the HUD writes the whole objective into it.</summary>
    public Text? ObjDesText;
    /// <summary>The label the objective is typed into.</summary>
    public Text? _text;
    /// <summary>Seconds between two letters (game time).</summary>
    public float letterPause;
    public GameObject? OkButton;
    string message = "";
    /// <summary>True once a touch has skipped the typing.</summary>
    public bool check;

    protected override void Awake() => Singleton<ObjectiveHandler>.ClaimIfFree(this);

    public void WriteText(string msg)
    {
        Debug.Log(msg + " Write Text");
        message = msg;
        if (_text is not null) _text.text = "";
        StartCoroutine(TypeText());
    }

    /// <summary>
    /// Letters go on at one per <see cref="letterPause"/> of game time, however long the frames
    /// take: each step puts on at least one, and as many as have fallen due since the typing began.
    /// A letter a frame plus the pause would tie the pace to the frame rate, and the longer
    /// objectives would still be half typed when the opening shot takes the panel away.
    /// </summary>
    public IEnumerator TypeText()
    {
        Debug.Log("Tupe Text");
        var text = message;
        var began = Time.time;
        var shown = 0;
        while (shown < text.Length)
        {
            var due = letterPause > 0f ? (int)((Time.time - began) / letterPause) + 1 : shown + 1;
            var upTo = Math.Clamp(due, shown + 1, text.Length);
            if (_text is not null) _text.text += text[shown..upTo];
            shown = upTo;
            yield return Wait.NextFrame;
            yield return Wait.Seconds(letterPause);
        }
    }

    protected override void Update()
    {
        if (Input.touchCount <= 0 || check) return;
        check = true;
        StopAllCoroutines();
        if (_text is not null) _text.text = LevelText.Objective();
    }
}

/// <summary>The selected level's texts and time, read from the director's record.</summary>
internal static class LevelText
{
    public static Levels? Current => GamePlayHandler.instance is { } d && d.IsAlive() ? d.CurrentLevel : null;

    public static string Objective() => Current?.ObjectiveText ?? "";

    public static string Hint() => Current?.HintText ?? "";

    public static float Time() => Current?.LevelTime ?? 0f;
}
