using System.Globalization;
using System.Text;

namespace Marbleton.Game;

/// <summary>
/// The player's name as a label shows it. The stored name is kept as it is; what is shown has no
/// control characters (a line break or tab becomes a space) and is cut to a number of characters as
/// the reader sees them (an emoji or an accented letter is one), ending in "…" when cut.
/// </summary>
public static class PlayerNameDisplay
{
    public static string ForDisplay(string? name, int maxCharacters)
    {
        if (string.IsNullOrEmpty(name) || maxCharacters <= 0) return "";
        var clean = new StringBuilder(Math.Min(name.Length, 4 * maxCharacters + 8));
        foreach (var r in name.EnumerateRunes()) // a lone surrogate comes out as U+FFFD
        {
            if (Rune.IsControl(r)) { if (Rune.IsWhiteSpace(r)) clean.Append(' '); continue; }
            clean.Append(r.ToString());
            if (clean.Length > 8 * maxCharacters + 16) break; // far past what can be shown
        }
        var text = clean.ToString();
        var elements = StringInfo.GetTextElementEnumerator(text);
        var ends = new List<int>();
        while (elements.MoveNext() && ends.Count <= maxCharacters) ends.Add(elements.ElementIndex + ((string)elements.Current).Length);
        if (ends.Count <= maxCharacters) return text;
        var keep = maxCharacters - 1; // room for the ellipsis
        return (keep == 0 ? "" : text[..ends[keep - 1]]) + "…";
    }
}
