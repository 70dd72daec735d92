using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// What a scene's author binds to the scene's start. It starts after the objects authored before
/// it, so its listeners see their start sequences done.
/// </summary>
public sealed class SceneStartEvent : MonoBehaviour
{
    public UiEvent onStart { get; } = new();

    protected override void Start() => onStart.Invoke();
}
