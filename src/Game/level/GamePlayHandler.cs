using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The level director: turns the gameplay scene into the selected level when the scene starts
/// (clown, friend, safe place, items, opening shot, then the player and the controls) and is the
/// level's blackboard while it runs. Every reference is set by the scene's author.
/// </summary>
public sealed class GamePlayHandler : MonoBehaviour, Marbleton.Platform.Replay.IReplayState
{
    /// <summary>The director of the running gameplay scene.</summary>
    public static GamePlayHandler? instance => Singleton<GamePlayHandler>.Value;

    /// <summary>
    /// The level being played, counted from 1: set once where the scene is built, from its level
    /// context. Everything that asks which level is running during play reads it here.
    /// </summary>
    public int Level;
    /// <summary>Items taken so far on this level.</summary>
    public int itemsCount;
    /// <summary>The player's body; its first child is the player's camera. Inactive until the opening shot ends.</summary>
    public GameObject? Player;
    /// <summary>The friend; carries the follower behaviour.</summary>
    public GameObject? Friend;
    /// <summary>The on-screen controls, shown and hidden through their canvas.</summary>
    public GameObject? ControlUi;
    public GameObject? WaypointCanvas;
    /// <summary>The clown; its third child is the point the catch camera looks at.</summary>
    public GameObject? BoyEnemy;
    /// <summary>Opening-shot cameras, entry L - 1 for level L.</summary>
    public GameObject[] CutCams = [];
    public GameObject? EndCam;
    float cinematicLength;
    public Image? FadeImg;
    /// <summary>The safe-place marker (every level but 8).</summary>
    public GameObject? Marker;
    /// <summary>The level may now be completed.</summary>
    public bool FinalCheckLevel;
    public bool itemCheck;
    /// <summary>The safe-place effect of level 8.</summary>
    public GameObject? particle;
    public GameData? Gdata;
    public Levels[] levels = [];
    public int CheckPoint;
    public GameObject? TimeHandler;
    /// <summary>Lock flags: "lock1" opened, "lock2" opened, unused, small key held. New at every level start.</summary>
    public bool[] LockarrayCheck = new bool[4];
    /// <summary>While false, looking at a main door offers the door button.</summary>
    public bool oneTimecheck;
    /// <summary>Where a wrong padlock answer puts the clown (every level but 8).</summary>
    public GameObject? tempEnemyPos;
    /// <summary>Where a wrong padlock answer puts the clown on level 8.</summary>
    public GameObject? tempEnemyPos2;
    public GameObject? MiniMap;

    public GamePlayHandler() { oneTimecheck = true; }

    /// <summary>Length of the running level's opening shot, in seconds.</summary>
    public float CinematicLength => cinematicLength;

    /// <summary>How long a level's opening shot lasts, in seconds: its camera glides and the player waits this long.</summary>
    public static float OpeningShotSeconds(int level) => level == 1 ? 10.15f : level is >= 2 and <= 11 ? 6.6f : 0f;

    /// <summary>The running level's record, or null when the array has no entry for it.</summary>
    public Levels? CurrentLevel => RecordAt(Level - 1);

    Levels? RecordAt(int index) => index >= 0 && index < levels.Length ? levels[index] : null;

    protected override void Awake() => Singleton<GamePlayHandler>.ClaimIfFree(this);

    protected override void Start()
    {
        var level = Level;
        StartCoroutine(OpeningShot());
        LockarrayCheck = new bool[4];
        // A new level starts with a blank page of clues.
        ClueBook.Clear();
        if (level != 1)
        {
            ActiveEnemy();
            if (MiniMap.IsAlive()) MiniMap.SetActive(true);
        }
        if (level == 6) ActiveFriend();
        ActiveSafePlace();
        ActiveItems();
        itemsCount = 0;
        FinalCheckLevel = false;
        itemCheck = false;
        Time.timeScale = 1f;
        oneTimecheck = level != 1;
        GameManager.instance?.GamePlayStart();
    }

    IEnumerator OpeningShot()
    {
        cinematicLength = OpeningShotSeconds(Level);
        ActiveCutCams();
        yield return Wait.Seconds(cinematicLength);
        DisactiveCutCams();
        HideObjectivePanel();
        SetControls(true);
        ActivePlayer();
        ActiveFriend();
    }

    /// <summary>The objective panel has closed. A shot already waiting keeps its full length.</summary>
    public void OnGameBegin() => cinematicLength = 0f;

    public void ActiveCutCams()
    {
        var cam = CutCamOfLevel();
        if (cam.IsAlive()) cam.SetActive(true);
    }

    public void DisactiveCutCams()
    {
        var cam = CutCamOfLevel();
        if (cam.IsAlive()) cam.SetActive(false);
    }

    GameObject? CutCamOfLevel()
    {
        var i = Level - 1;
        return i >= 0 && i < CutCams.Length ? CutCams[i] : null;
    }

    /// <summary>Places the player at the level's start and shows it; without a start it stays where the scene put it.</summary>
    public void ActivePlayer()
    {
        if (!Player.IsAlive()) return;
        var at = CurrentLevel?.PlayerPos;
        if (at.IsAlive())
        {
            Debug.Log("position " + at.position);
            Player.transform.SetPositionAndRotation(at.position, at.rotation);
        }
        Player.SetActive(true);
    }

    public void ActiveFriend()
    {
        var at = CurrentLevel?.FriendPos;
        if (!at.IsAlive() || !Friend.IsAlive()) return;
        Friend.transform.SetPositionAndRotation(at.position, at.rotation);
        Friend.SetActive(true);
        var level = Level;
        // Levels 2 to 6: the friend waits where it stands until the key door lets it follow.
        if (level >= 2 && level <= 6) FollowerOff();
    }

    /// <summary>Places and wakes the clown at its start point with its patrol points; again re-places it.</summary>
    public void ActiveEnemy()
    {
        var record = CurrentLevel;
        var at = record?.BoyEnemyPosition;
        if (!at.IsAlive() || !BoyEnemy.IsAlive()) return;
        BoyEnemy.transform.SetPositionAndRotation(at.position, at.rotation);
        BoyEnemy.SetActive(true);
        var way = record!.WayPoint;
        if (way.IsAlive()) way.SetActive(true);
    }

    public void ActiveSafePlace()
    {
        if (Level == 8)
        {
            // Level 8 shows its effect at the safe place of the level-7 record.
            var at = RecordAt(6)?.SafePlace;
            if (!particle.IsAlive()) return;
            if (at.IsAlive()) particle.transform.SetPositionAndRotation(at.position, at.rotation);
            particle.SetActive(true);
            PlayEffect(particle);
            return;
        }
        var place = CurrentLevel?.SafePlace;
        if (!place.IsAlive() || !Marker.IsAlive()) return;
        Marker.transform.SetPositionAndRotation(place.position, place.rotation);
        Marker.SetActive(true);
        PlayEffect(Marker);
    }

    static void PlayEffect(GameObject go)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>()) ps.Play();
    }

    public void ActiveItems()
    {
        if (CurrentLevel is not { } record) return;
        foreach (var item in record.ItemInLevel)
            if (item.IsAlive()) item.SetActive(true);
    }

    public void DisactiveItems()
    {
        if (CurrentLevel is not { } record) return;
        foreach (var item in record.ItemInLevel)
        {
            if (!item.IsAlive()) continue;
            item.SetActive(false);
            Debug.Log("1");
        }
    }

    /// <summary>A wrong padlock answer: the controls go and the clown stands at the catch position, awake.</summary>
    public void Detactplayer()
    {
        SetControls(false);
        var at = Level == 8 ? tempEnemyPos2 : tempEnemyPos;
        if (!BoyEnemy.IsAlive()) return;
        if (at.IsAlive()) BoyEnemy.transform.SetPositionAndRotation(at.transform.position, at.transform.rotation);
        BoyEnemy.SetActive(true);
    }

    public void WinLevel(int levelselected)
    {
        if (Gdata is null || Gdata.LevelCompleted > levelselected) return;
        Debug.Log(Gdata.LevelCompleted);
        Gdata.LevelCompleted = levelselected + 1;
        Debug.Log(levelselected);
    }

    void HideObjectivePanel()
    {
        var panel = UIManager.Instance?.ObjectivePannel;
        if (panel.IsAlive()) panel.SetActive(false);
    }

    void FollowerOff()
    {
        if (Friend.IsAlive() && Friend.GetComponent<CompanionAi>() is { } follower) follower.enabled = false;
    }

    void SetControls(bool on)
    {
        if (ControlUi.IsAlive() && ControlUi.GetComponent<Canvas>() is { } canvas) canvas.enabled = on;
    }

    /// <summary>The blackboard's flags and counts, for a replay's state hash.</summary>
    public void HashState(Marbleton.Platform.Replay.StateHasher h)
    {
        h.Add(itemsCount); h.Add(FinalCheckLevel); h.Add(itemCheck); h.Add(CheckPoint); h.Add(oneTimecheck); h.Add(cinematicLength);
        foreach (var f in LockarrayCheck) h.Add(f);
    }
}
