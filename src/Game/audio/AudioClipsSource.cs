using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Holds the eight shared clips, reached through <see cref="Instance"/>; a caller hands one to the
/// sound manager, for example <c>SoundManager.instance?.PlayEffect(AudioClipsSource.Instance?.Door)</c>.
/// The clips are set where the scene is authored (<see cref="GameClips.FillHolder"/>).
/// </summary>
public class AudioClipsSource : MonoBehaviour
{
    public static AudioClipsSource? Instance => Singleton<AudioClipsSource>.Value;

    public AudioClip? MainMenuClip;
    public AudioClip? GamePlayClip;
    public AudioClip? GenericButtonClick;
    public AudioClip? LockButtonClick;
    public AudioClip? LevelFailedClip;
    public AudioClip? LevelSuccessClip;
    public AudioClip? Door;
    public AudioClip? Grab;

    /// <summary>
    /// The first live holder registers and stays with its scene. A later one, while a live holder is
    /// registered, is not registered and is kept across scene changes instead.
    /// </summary>
    protected override void Awake()
    {
        if (!Singleton<AudioClipsSource>.ClaimIfFree(this)) DontDestroyOnLoad(gameObject);
    }
}
