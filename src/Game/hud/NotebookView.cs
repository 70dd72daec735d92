using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The notebook under the inventory: the codes, the password and the question the player has looked
/// at on this level, in the order seen, so nobody has to write them on paper. It only shows what
/// <see cref="ClueBook"/> holds; the clue props note them.
/// </summary>
public sealed class NotebookView : MonoBehaviour
{
    public const string Empty = "Nothing noted yet.";
    /// <summary>The newest entries that fit the page; older ones scroll off the top.</summary>
    public const int MaxEntries = 5;

    public Text? Entries;

    protected override void OnEnable()
    {
        ClueBook.Noted += OnNoted;
        Refresh();
    }

    protected override void OnDisable() => ClueBook.Noted -= OnNoted;

    void OnNoted(Clue _) => Refresh();

    public void Refresh()
    {
        if (Entries is null) return;
        var seen = ClueBook.Seen;
        Entries.text = seen.Count == 0 ? Empty : string.Join("\n", seen.Skip(Math.Max(0, seen.Count - MaxEntries)).Select(c => "· " + c.Text));
    }

    /// <summary>Hangs the notebook page under the inventory's sliding card, so it slides with it.</summary>
    public static NotebookView Build(Component card)
    {
        var page = UiKit.Panel(card, "Notebook", new Anchor(new(0.5f, 0), new(0.5f, 0), new(0.5f, 1), new(760, 176), new(0, -8)));
        page.raycastTarget = false;
        var title = UiKit.Text(page, "Title", "Notebook", 22, TextAnchor.UpperLeft, UiTheme.Amber, Anchor.TopStrip(30, 10, 26));
        title.fontStyle = FontStyle.Bold;
        var entries = UiKit.Text(page, "Entries", Empty, 20, TextAnchor.UpperLeft, UiTheme.Bone, Anchor.Stretch(26, 44, 26, 10));
        var view = page.gameObject.AddComponent<NotebookView>();
        view.Entries = entries;
        return view;
    }
}
