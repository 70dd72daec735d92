using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// On the player's camera: while the look ray rests on a clue within reach, the HUD's caption
/// reads it out, and the clue is noted in the clue book the first time.
/// </summary>
public sealed class ClueReader : MonoBehaviour
{
    public float reach = LookAtAuthoring.LookReach;
    /// <summary>The caption plate; its child "Text" carries the words.</summary>
    public GameObject? Caption;

    /// <summary>The clue in view this frame, if any.</summary>
    public ClueNote? InView { get; private set; }

    protected override void Start()
    {
        if (!Caption.IsAlive()) Caption = UIManager.Instance?.ClueCaption;
    }

    protected override void Update()
    {
        InView = Physics.Raycast(transform.position, transform.forward, out var hit, reach)
            ? hit.collider.gameObject.GetComponent<ClueNote>()
            : null;
        if (InView is not null) ClueBook.Note(InView.Clue);
        Show(InView?.Text);
    }

    protected override void OnDisable() => Show(null);

    void Show(string? text)
    {
        if (!Caption.IsAlive()) return;
        if (text is not null && Caption.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } label) label.text = text;
        if (Caption.activeSelf != (text is not null)) Caption.SetActive(text is not null);
    }
}
