using Marbleton.Game.Ui;

namespace Marbleton.Game;

/// <summary>The items as the player reads of them: "small key", not the object's name.</summary>
public static class ItemNames
{
    public static string Of(string objectName) => objectName switch
    {
        PlayerManager.SmallKeyName => "small key",
        PlayerManager.PaintingName => "painting",
        PlayerManager.BookName => "book",
        "Mainkey" => "main key",
        "MusicBox" => "music box",
        _ => Words(objectName),
    };

    /// <summary>An object name in words: "MusicBox" reads "music box".</summary>
    static string Words(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>The icon that flies to the inventory when it is taken.</summary>
    public static Icon IconOf(string objectName) => objectName switch
    {
        PlayerManager.SmallKeyName or "Mainkey" => Icon.Key,
        PlayerManager.PaintingName => Icon.Hint,
        PlayerManager.BookName => Icon.Objective,
        _ => Icon.Hand,
    };
}
