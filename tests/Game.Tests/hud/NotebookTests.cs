using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The notebook under the inventory: what the player has looked at, in order, and nothing else.</summary>
public class NotebookTests
{
    const string Inventory = "Controls/ControlUi/InventoryButton";
    const string Entries = "Panels/InventoryPanel/Slide/Notebook/Entries";

    static string Page(HudRig rig) => rig.Host.Find(Entries)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_notebook_lists_the_clues_seen_once_each_in_the_order_seen()
    {
        using var rig = HudRig.Start(level: 3);
        rig.ToPlay();
        rig.Host.Click(Inventory);
        Assert.Equal(NotebookView.Empty, Page(rig));

        // Noted while the page is open: it updates at once. A clue looked at twice is written once.
        ClueBook.Note(new Clue("lock1-code", ClueKind.KeypadCode, "Keypad code: 472"));
        ClueBook.Note(new Clue("painting", ClueKind.Password, "Password: MARBLE"));
        ClueBook.Note(new Clue("lock1-code", ClueKind.KeypadCode, "Keypad code: 472"));
        Assert.Equal("· Keypad code: 472\n· Password: MARBLE", Page(rig));

        // Noted while the inventory is closed: the page shows it the next time it opens.
        rig.Host.RunSeconds(1.2);
        rig.Host.Click("Panels/InventoryPanel/Slide/CloseButton");
        rig.Host.RunSeconds(1.2);
        Assert.False(rig.Active(rig.Ui.InventoryPanel));
        ClueBook.Note(new Clue("book", ClueKind.Question, "Question: what is black and white?"));
        rig.Host.Click(Inventory);
        Assert.Equal("· Keypad code: 472\n· Password: MARBLE\n· Question: what is black and white?", Page(rig));
    }

    [Fact]
    public void A_cleared_book_starts_a_blank_page()
    {
        using var rig = HudRig.Start(level: 4);
        rig.ToPlay();
        ClueBook.Note(new Clue("door", ClueKind.DoorCode, "Door code: 1906"));
        ClueBook.Clear();
        rig.Host.Click(Inventory);
        Assert.Equal(NotebookView.Empty, Page(rig));
    }
}
