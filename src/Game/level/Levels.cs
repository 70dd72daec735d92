using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// One level's record in the director's <c>levels</c> array (level L is entry L - 1). Points are
/// scene objects whose position and rotation are used; a null point is unset and its placement is
/// skipped. The gameplay scene fills these from content/levels.json.
/// </summary>
public sealed class Levels
{
    /// <summary>Where the player stands when the opening shot ends.</summary>
    public Transform? PlayerPos;
    /// <summary>Where the friend stands when the opening shot ends (on level 6 also at level start).</summary>
    public Transform? FriendPos;
    /// <summary>The clown's start point; unset leaves the clown out of the level.</summary>
    public Transform? BoyEnemyPosition;
    /// <summary>Where the safe-place marker shows; unset shows none.</summary>
    public Transform? SafePlace;
    /// <summary>The level's group of "Way" patrol points, activated with the clown.</summary>
    public GameObject? WayPoint;
    public string ObjectiveText = "";
    public string HintText = "";
    public GameObject? LevelHandler;
    public GameObject? StartCutCam;
    public GameObject? EndCutCam;
    /// <summary>The level's time limit in seconds.</summary>
    public float LevelTime;
    /// <summary>The items to take; all are activated at level start and each is one pickup needed.</summary>
    public GameObject[] ItemInLevel = [];
    public GameObject[] OtherLevelObjects = [];
}
