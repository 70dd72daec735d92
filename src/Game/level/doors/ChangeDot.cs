using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The look-at interaction on the player's view. Every frame a ray goes straight ahead from the
/// main camera: an object on the "Interactable" layer turns the crosshair red and, by its tag and
/// name, brings up the door or lock button; a press of "Door" or "Lock" then acts on what is in
/// view. The buttons keep their state until the ray leaves the layer or hits nothing, so turning
/// from one interactable straight to another leaves the first one's button up.
/// </summary>
public sealed class ChangeDot : MonoBehaviour
{
    public const string MainDoorRight = "Main_door_Right__1", MainDoorLeft = "MAin_door_Left_1";
    public const string DoorInput = "Door", LockInput = "Lock";
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color White = new(1, 1, 1, 1);

    /// <summary>Longest look in world units.</summary>
    public int rayLength = 3;
    /// <summary>The crosshair dot.</summary>
    public Image? cross;
    public GameObject? DoorButton;
    public GameObject? LockButton;

    /// <summary>What the look ray hit this frame, on any layer, or null: the HUD's prompt reads it.</summary>
    public GameObject? Seen { get; private set; }

    protected override void Start()
    {
        // The HUD may be built after this component; take its parts from it if the scene set none.
        var hud = UIManager.Instance;
        if (!hud.IsAlive()) return;
        if (!cross.IsAlive()) cross = hud.Crosshair;
        if (!DoorButton.IsAlive()) DoorButton = hud.OpenDoorBtn;
        if (!LockButton.IsAlive()) LockButton = hud.LockButton;
    }

    protected override void Update()
    {
        var view = Camera.main is { } cam ? cam.transform : transform;
        if (!Physics.Raycast(view.position, view.forward, out var hit, rayLength))
        {
            Seen = null;
            HideButtons();
            SetCross(White);
            return;
        }
        var seen = hit.collider.gameObject;
        Seen = seen;
        if (seen.layer != LayerMask.Interactable)
        {
            HideButtons();
            Debug.Log(seen.name + "Out check");
            SetCross(White);
            return;
        }
        Debug.Log(seen.name + "In check");
        SetCross(Red);
        if (seen.CompareTag("Door")) DoorInView(seen);
        PadlockInView(seen);
    }

    void DoorInView(GameObject door)
    {
        var director = GamePlayHandler.instance;
        var isMain = door.name is MainDoorRight or MainDoorLeft;
        if (!isMain)
        {
            SetActive(DoorButton, true);
            Debug.Log("3rd check");
        }
        else if (director.IsAlive() && !director.oneTimecheck)
        {
            SetActive(DoorButton, true);
            Debug.Log("First check");
        }

        if (CrossPlatformInputManager.GetButtonDown(DoorInput))
        {
            Debug.Log("Door pressed on " + door.name);
            var level = GamePlayHandler.instance?.Level ?? 0;
            if (door.name == MainDoorRight || (door.name == MainDoorLeft && level == 1))
                director?.ActiveEnemy();
            door.GetComponent<OpenRespectiveDoor>()?.opendoors();
        }
        else CrossPlatformInputManager.SetButtonUp(DoorInput);
    }

    void PadlockInView(GameObject padlock)
    {
        if (!padlock.CompareTag("Lock")) return;
        var flags = GamePlayHandler.instance?.LockarrayCheck;
        switch (padlock.name)
        {
            case "lock1" when !Flag(flags, 0):
                SetActive(LockButton, true);
                if (CrossPlatformInputManager.GetButtonDown(LockInput))
                {
                    Debug.Log("lock1");
                    padlock.GetComponent<IPadlockPanels>()?.OpenPinPanel();
                }
                else CrossPlatformInputManager.SetButtonUp(LockInput);
                break;
            case "lock2" when !Flag(flags, 1):
                SetActive(LockButton, true);
                if (CrossPlatformInputManager.GetButtonDown(LockInput))
                {
                    padlock.GetComponent<IPadlockPanels>()?.OpenAlfapasswordPanel();
                    Debug.Log("lock2");
                }
                else CrossPlatformInputManager.SetButtonUp(LockInput);
                break;
            // The third padlock asks the question and shares the second one's flag.
            case "lock3" when !Flag(flags, 1):
                SetActive(LockButton, true);
                if (CrossPlatformInputManager.GetButtonDown(LockInput))
                {
                    Debug.Log("lock3");
                    padlock.GetComponent<IPadlockPanels>()?.OpenQuestionPanel();
                }
                else CrossPlatformInputManager.SetButtonUp(LockInput);
                break;
        }
    }

    static bool Flag(bool[]? flags, int i) => flags is not null && i < flags.Length && flags[i];

    void HideButtons()
    {
        SetActive(LockButton, false);
        SetActive(DoorButton, false);
    }

    void SetCross(Color c)
    {
        if (cross.IsAlive()) cross.color = c;
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }
}
