using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The start-up screen's controller: a bar that fills in ten one-second steps while the music
/// starts, the first-run reset runs (1 s), the ads start loading (2 s) and the first banners show
/// (3 s), with the first-run question on the very first start; about a second after the bar shows
/// 100 % the main menu opens.
/// </summary>
public sealed class NativeAndLoadingHandler : MonoBehaviour
{
    public const int Steps = 10;

    public GameData? Gdata;
    /// <summary>Despite the name, the whole seconds counted so far: 0 at start, 10 at the end.</summary>
    public float timeLeft;
    /// <summary>The percentage label.</summary>
    public Text? text;
    /// <summary>True while a one-second step runs.</summary>
    public bool clock;
    /// <summary>While true no step starts.</summary>
    public bool LevelCompleteOrFailed;
    /// <summary>The progress bar, 0 to 100.</summary>
    public Slider? loadingbar;

    protected override void Start()
    {
        timeLeft = 0;
        Invoke(nameof(WaitForDataFetchFromPreferences), 1f);
        Invoke(nameof(LoadAds), 2f);
        Invoke(nameof(ShowNecessaryAds), 3f);
        var sound = SoundManager.instance;
        sound?.PlayBackgroundMusic(AudioClipsSource.Instance?.MainMenuClip);
        sound?.Play();
    }

    protected override void Update()
    {
        if (LevelCompleteOrFailed || timeLeft >= Steps || clock) return;
        clock = true;
        StartCoroutine(Wait());
    }

    /// <summary>The first-run reset; the record was loaded on the first frame, so a saved one is in place.</summary>
    public void WaitForDataFetchFromPreferences()
    {
        if (Gdata is null) return;
        var fresh = Gdata.FirstTime;
        Gdata.FirstRunReset();
        Debug.Log(fresh ? "start-up: first run, progress record reset" : "start-up: saved progress record kept");
    }

    public void LoadAds()
    {
        Debug.Log("start-up: loading ads");
        GameManager.instance?.LoadAds();
    }

    public void ShowNecessaryAds()
    {
        Debug.Log("start-up: showing the start-up banner and big banner");
        GameManager.instance?.FirstLoadingStart();
        // The very first start asks now, once the banners are placed (loaded or still loading), so
        // its panel stands where it stays instead of moving aside when they fill.
        FirstRunPanel.BuildIfWanted();
    }

    public void UpdateTimer()
    {
        var percent = (int)(timeLeft * 10);
        if (loadingbar is not null) loadingbar.value = timeLeft * 10;
        if (text is not null) text.text = percent + " %";
    }

    /// <summary>One step: the bar moves on, then a second of game time; the tenth step opens the main menu.</summary>
    public IEnumerator Wait()
    {
        timeLeft += 1;
        UpdateTimer();
        Debug.Log($"start-up: {(int)(timeLeft * 10)} %");
        yield return Platform.Wait.Seconds(1f);
        if (timeLeft != Steps) { clock = false; yield break; }
        // On the very first start the main menu waits for the first-run choice.
        if (FirstRunPanel.Pending) yield return Platform.Wait.Until(() => !FirstRunPanel.Pending);
        GameManager.instance?.ChangeScene(SceneNames.MainMenu);
    }
}
