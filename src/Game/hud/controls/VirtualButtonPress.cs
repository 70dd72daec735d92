using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Makes an on-screen button (clicked or pressed by its key) press a named virtual button for one
/// frame: down when clicked, released once the frame that sees it went down has run.
/// </summary>
public sealed class VirtualButtonPress : MonoBehaviour
{
    public string buttonName = "";
    int releaseFrame = -1;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.onClick.AddListener(Press);
    }

    public void Press()
    {
        if (buttonName.Length == 0) return;
        var engine = Engine.Current;
        engine.VirtualInput.SetButtonUp(buttonName); // a press while still held counts again
        engine.VirtualInput.SetButtonDown(buttonName);
        // Pressed before this frame's updates it counts now; pressed later, it counts next frame.
        releaseFrame = engine.Clock.FrameCount + 1;
    }

    protected override void LateUpdate()
    {
        if (releaseFrame < 0 || Engine.Current.Clock.FrameCount < releaseFrame) return;
        releaseFrame = -1;
        Engine.Current.VirtualInput.SetButtonUp(buttonName);
    }
}
