using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The loading screen between the menus and the levels: pulses its logo and title and loads the
/// next scene asynchronously, showing the load's progress. The main menu sends the player on to
/// level selection (after three real seconds); everything else goes to the gameplay scene at once.
/// </summary>
public sealed class LoadingHandler : MonoBehaviour
{
    /// <summary>Real seconds the screen stays before level selection starts loading.</summary>
    public const float LevelSelectionDelay = 3f;

    internal GameObject? Logo;
    internal GameObject? title;
    /// <summary>The progress bar, 0 to 1.</summary>
    internal Slider? slider;

    protected override void Start()
    {
        if (title.IsAlive()) Tween.Scale(title.transform, 0.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        if (Logo.IsAlive()) Tween.Scale(Logo.transform, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var gm = GameManager.instance;
        var target = gm is null ? SceneNames.GamePlay : SceneFlow.LoadingTarget(gm);
        StartCoroutine(target == SceneNames.Level ? Load(SceneNames.Level, LevelSelectionDelay) : Load(SceneNames.GamePlay, 0));
        gm?.LoadingStart();
    }

    IEnumerator Load(string scene, float realDelay)
    {
        if (realDelay > 0) yield return Wait.RealSeconds(realDelay);
        var load = SceneManager.LoadSceneAsync(scene);
        while (!load.isDone)
        {
            if (slider is not null) slider.value = SliderValue(load.progress);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The bar for a load's progress: full at 0.9, where the engine holds a built scene until it
    /// is switched in.
    /// </summary>
    public static float SliderValue(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);
}
