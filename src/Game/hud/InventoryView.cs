/*
 * Rebuilds the inventory text from the current level's item list and the director's count whenever
 * the component is enabled or Refresh is called.
 */
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The inventory's contents: the level's items, each marked once it has been taken.</summary>
public sealed class InventoryView : MonoBehaviour
{
    public Text? Contents;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (Contents is null) return;
        var director = GamePlayHandler.instance;
        var items = LevelText.Current?.ItemInLevel ?? [];
        var taken = director.IsAlive() ? director.itemsCount : 0;
        if (items.Length == 0) { Contents.text = "Nothing to find on this level."; return; }
        var names = new List<string>();
        // An entry that is not alive gets no name but still counts in items.Length: with three
        // entries and one gone, the heading says "of 3" over two names.
        foreach (var item in items)
            if (item.IsAlive()) names.Add(ItemNames.Of(item.name) + (item.activeSelf ? "" : " (found)"));
        Contents.text = $"{taken} of {items.Length} found\n" + string.Join("   ", names);
    }
}
