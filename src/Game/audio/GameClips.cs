using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The game's eight clips, each synthesised once, the first time it is asked for.</summary>
public static class GameClips
{
    static readonly Lazy<AudioClip> mainMenu = ClipSynth.LazyClip("main menu theme", ClipRecipes.MainMenuTheme, ClipSynth.LowRate);
    static readonly Lazy<AudioClip> gamePlay = ClipSynth.LazyClip("gameplay ambience", ClipRecipes.GameplayAmbience);
    static readonly Lazy<AudioClip> click = ClipSynth.LazyClip("button click", ClipRecipes.ButtonClick);
    static readonly Lazy<AudioClip> lockClick = ClipSynth.LazyClip("lock click", ClipRecipes.LockClick);
    static readonly Lazy<AudioClip> failed = ClipSynth.LazyClip("level failed", ClipRecipes.LevelFailed, ClipSynth.LowRate);
    static readonly Lazy<AudioClip> success = ClipSynth.LazyClip("level success", ClipRecipes.LevelSuccess);
    static readonly Lazy<AudioClip> door = ClipSynth.LazyClip("door creak", ClipRecipes.DoorCreak);
    static readonly Lazy<AudioClip> grab = ClipSynth.LazyClip("grab chime", ClipRecipes.GrabChime);

    /// <summary>Slow and dark; loops without a seam.</summary>
    public static AudioClip MainMenu => mainMenu.Value;
    /// <summary>Night-time house ambience; loops without a seam.</summary>
    public static AudioClip GamePlay => gamePlay.Value;
    public static AudioClip ButtonClick => click.Value;
    public static AudioClip LockClick => lockClick.Value;
    public static AudioClip LevelFailed => failed.Value;
    public static AudioClip LevelSuccess => success.Value;
    public static AudioClip Door => door.Value;
    public static AudioClip Grab => grab.Value;

    /// <summary>
    /// Builds all eight clips on a worker thread, so that the first frame that needs one does not pay
    /// for it (a few tens of ms). A clip asked for before it is done is finished on the caller's
    /// thread, never built twice.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        foreach (var clip in new[] { mainMenu, gamePlay, click, lockClick, failed, success, door, grab }) _ = clip.Value;
    });

    /// <summary>Sets the eight clips of a holder, as the scene authoring does.</summary>
    public static void FillHolder(AudioClipsSource holder)
    {
        holder.MainMenuClip = MainMenu;
        holder.GamePlayClip = GamePlay;
        holder.GenericButtonClick = ButtonClick;
        holder.LockButtonClick = LockClick;
        holder.LevelFailedClip = LevelFailed;
        holder.LevelSuccessClip = LevelSuccess;
        holder.Door = Door;
        holder.Grab = Grab;
    }
}
