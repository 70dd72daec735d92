using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Loads the shared progress record from the preference store on its first frame and writes it
/// back, as one JSON text under "GameData", whenever asked and when the application quits (the
/// window closing included). Lives in the start-up scene and survives every scene change.
/// </summary>
public sealed class PersistentDataManager : MonoBehaviour
{
    static readonly EngineLocal<PersistentDataManager?> current = new();

    /// <summary>The live manager; every caller reaches <see cref="SaveData"/> through it.</summary>
    public static PersistentDataManager? instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    /// <summary>The shared progress record, set where the scene is authored.</summary>
    public GameData? gameData;

    protected override void Awake() => GetInstance();

    /// <summary>A second manager (one arriving with a later scene) removes its object at once.</summary>
    public void GetInstance()
    {
        if (GameWide.Claim(this, instance)) instance = this;
    }

    protected override void Start() => LoadData();

    public void LoadData()
    {
        if (gameData is null) { Debug.LogError("PersistentDataManager has no GameData record to load into."); return; }
        var read = GameDataFormat.Parse(PlayerPrefs.GetString(PrefKeys.GameData, ""));
        switch (read.Status)
        {
            case GameDataReadStatus.Empty:
                Debug.Log("Game is played first time. No GameData found.");
                break;
            case GameDataReadStatus.Loaded:
                gameData.CopyFrom(read.Record!);
                Debug.Log("GameData loaded from the preference store.");
                break;
            default:
                // The built-in record stays; the first-run reset then applies and the next save replaces the text.
                Debug.LogError($"GameData in the preference store cannot be read ({read.Error}); the built-in record is kept.");
                break;
        }
    }

    /// <summary>Writes the record to the store now, then logs the text the store holds.</summary>
    public void SaveData()
    {
        if (gameData is null) { Debug.LogError("PersistentDataManager has no GameData record to save."); return; }
        // Never store a text the loader would refuse: that would lose the progress on the next run.
        gameData.PlayerName = GameDataFormat.StorableName(gameData.PlayerName, out var cut);
        if (cut) Debug.LogWarning($"PlayerName was cut to {GameDataFormat.MaxSavedNameLength} characters to keep the record readable.");
        var text = GameDataFormat.Serialize(gameData);
        PlayerPrefs.SetString(PrefKeys.GameData, text);
        Debug.Log("GameData saved: " + PlayerPrefs.GetString(PrefKeys.GameData, ""));
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) SaveData();
    }
}
