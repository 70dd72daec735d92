namespace Marbleton.Game;

/// <summary>
/// The order of scenes, in one place for the controllers that move along it: start-up, then
/// "MainMenu", "Loading", "Level" (level selection), "Loading", "GamePlay". The main menu and the
/// level buttons always pass through the loading scene; restarting a level does not.
/// </summary>
public static class SceneFlow
{
    /// <summary>
    /// What the loading scene loads: level selection when the main menu sent the player (the flag is
    /// cleared first), otherwise the gameplay scene.
    /// </summary>
    public static string LoadingTarget(GameManager gm)
    {
        var toLevelSelection = gm.CheckMainMenutoLevel;
        gm.CheckMainMenutoLevel = false;
        return toLevelSelection ? SceneNames.Level : SceneNames.GamePlay;
    }

    /// <summary>
    /// The next-level button: after the last level it stays on level 10 and asks for
    /// "LevelSelection"; otherwise it goes through the loading scene to the next level.
    /// </summary>
    public static void NextLevel(GameManager gm)
    {
        if (gm.LevelSelected > GameManager.LevelCount - 1)
        {
            gm.LevelSelected = GameManager.LevelCount;
            gm.ChangeScene(SceneNames.LevelSelection);
            return;
        }
        gm.ChangeScene(SceneNames.Loading);
        gm.LevelSelected++;
    }

    /// <summary>Restart reloads the gameplay scene directly; the selected level is kept.</summary>
    public static void RestartLevel(GameManager gm) => gm.ChangeScene(SceneNames.GamePlay);

    public static void ToMainMenu(GameManager gm) => gm.ChangeScene(SceneNames.MainMenu);
}
