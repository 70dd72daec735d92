using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A clue in the house: a prop on the Interactable layer whose words the clue reader shows while
/// the player looks at it.
/// </summary>
public sealed class ClueNote : MonoBehaviour
{
    public string Id = "";
    public ClueKind Kind;
    public string Text = "";

    public Clue Clue => new(Id, Kind, Text);
}
