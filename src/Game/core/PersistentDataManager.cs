using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Loads the shared progress record from the preference store on its first frame and writes it
/// back, as one JSON text under "GameData", whenever asked and when the application quits (the
/// window closing included). Lives in the start-up scene and survives every scene change.
/// </summary>
public sealed class PersistentDataManager : MonoBehaviour
{
    /// <summary>The live manager; every caller reaches <see cref="SaveData"/> through it.</summary>
    public static PersistentDataManager? instance => Singleton<PersistentDataManager>.Value;

    /// <summary>The shared progress record, set where the scene is authored.</summary>
    public GameData? gameData;

    /// <summary>
    /// True once <see cref="LoadData"/> has run. Until then the record holds only its built-in values,
    /// and saving them would write a fresh record over the stored progress.
    /// </summary>
    public bool Loaded { get; private set; }

    protected override void Awake() => GetInstance();

    /// <summary>A second manager (one arriving with a later scene) removes its object at once.</summary>
    public void GetInstance()
    {
        if (Singleton<PersistentDataManager>.ClaimGameWide(this) && GetComponent<SaveFailureNotice>() is null) gameObject.AddComponent<SaveFailureNotice>();
    }

    protected override void Start() => LoadData();

    public void LoadData()
    {
        if (gameData is null) { Debug.LogError("PersistentDataManager has no GameData record to load into."); return; }
        var prefs = Engine.Current.Prefs;
        const string key = PrefKeys.GameData;
        var notText = prefs.IsUnreadable(key) || prefs.HasKey(key) && !prefs.HoldsText(key);
        var stored = notText && prefs.HasKey(key) ? prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : prefs.GetString(key, "");
        var read = notText ? new GameDataRead(GameDataReadStatus.WrongShape, null, "the stored value is not a text") : GameDataFormat.Parse(stored);
        Loaded = true;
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
                Unreadable(prefs, stored, read.Error);
                break;
        }
    }

    /// <summary>
    /// The stored text is kept aside (the next save would overwrite it), and the previous good copy
    /// of the store is used when it has a readable record; else the built-in record stays and the
    /// first-run reset applies.
    /// </summary>
    void Unreadable(PreferenceStore prefs, string stored, string error)
    {
        var aside = stored.Length > 0 ? prefs.KeepAside(PrefKeys.GameData, System.Text.Encoding.UTF8.GetBytes(stored)) : null;
        var kept = aside is null ? "" : $"; kept aside as {Path.GetFileName(aside)}";
        var backup = GameDataFormat.Parse(prefs.BackupString(PrefKeys.GameData));
        if (backup.Status == GameDataReadStatus.Loaded)
        {
            gameData!.CopyFrom(backup.Record!);
            Debug.LogWarning($"GameData in the preference store cannot be read ({error}){kept}; the previous saved copy is restored.");
            return;
        }
        Debug.LogError($"GameData in the preference store cannot be read ({error}){kept}; the built-in record is kept.");
    }

    /// <summary>Writes the record to the store now, then logs the text the store holds.</summary>
    public void SaveData()
    {
        if (gameData is null) { Debug.LogError("PersistentDataManager has no GameData record to save."); return; }
        if (!Loaded)
        {
            // Quitting in the first frame, before the load: what is on disk stays exactly as it was.
            Debug.Log("GameData not saved: it was never loaded, so the stored record is left as it is.");
            return;
        }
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
