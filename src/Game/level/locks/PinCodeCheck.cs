using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The keypad door: standing in its volume facing it offers the HUD's pin button; the right
/// four digits on its own keypad swing the door open. Sits on the door's trigger volume.
/// </summary>
public sealed class PinCodeCheck : MonoBehaviour
{
    public GameObject? PinCodePanel;
    public Text? Code;
    public GameObject? Door;
    /// <summary>From the level content; matches the clue placed in the house.</summary>
    public string DoorCode = "";
    /// <summary>The right code has swung the door open: from then on it offers no button.</summary>
    public bool Opened { get; private set; }
    /// <summary>The keypad's light, red while the door is locked; it turns green when the code opens it.</summary>
    public MeshRenderer? Led;
    public static readonly Material LedLocked = new("keypad led", new Color(0.9f, 0.15f, 0.1f));
    public static readonly Material LedOpen = new("keypad led open", new Color(0.2f, 0.85f, 0.3f));

    /// <summary>Facing the door means a heading strictly between these, in degrees.</summary>
    public const float FacingMin = 0f, FacingMax = 10f;

    public static bool Facing(float yaw)
    {
        // The heading comes back from a quaternion, so a player turned to exactly 10 reads 9.99999.
        var y = MathF.Round(yaw, 3);
        return y > FacingMin && y < FacingMax;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Debug.Log("PlayerFound");
        if (Opened) return;
        // Turning away does not take the button back; leaving the volume does.
        if (Facing(other.transform.eulerAngles.Y)) SetActive(UIManager.Instance?.PinButton, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) SetActive(UIManager.Instance?.PinButton, false);
    }

    public void SetCode(int num) => LockSystem.AppendDigit(Code, num);

    public void OpenPinPanel()
    {
        LockSystem.SetControlsCanvas(false);
        SetActive(PinCodePanel, true);
    }

    public void ClosePinPanel()
    {
        LockSystem.SetControlsCanvas(true);
        SetActive(PinCodePanel, false);
    }

    public void OKbtn()
    {
        if (DoorCode.Length == 0 || Code?.text != DoorCode)
        {
            if (Code is not null) Code.text = LockSystem.CodeError;
            HudFeedback.Instance?.Wrong();
            CueClips.Play(CueClips.LockErrorClip);
            return;
        }
        HudFeedback.Instance?.DoorCodeRight();
        Opened = true;
        if (Led.IsAlive()) Led!.material = LedOpen;
        // Its panel stays up; once it closes there is nothing left to type here.
        SetActive(UIManager.Instance?.PinButton, false);

        if (Door.IsAlive()) Tween.LocalRotate(Door.transform, new Vector3(0, 90, 0), 2.5f);
        var controls = GamePlayHandler.instance?.ControlUi;
        if (controls.IsAlive()) Tween.Scale(controls.transform, 1f, 0.25f);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }
}
