namespace Marbleton.Platform;

/// <summary>A host with a clipboard the player can paste from (an address the browser could not open).</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; false when there is no clipboard to put it on.</summary>
    bool SetClipboard(string text);
}
