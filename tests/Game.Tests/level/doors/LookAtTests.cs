using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.doors;

/// <summary>Records which panel a padlock was asked to open.</summary>
public sealed class RecordingPadlock : MonoBehaviour, IPadlockPanels
{
    public readonly List<string> Opened = new();
    public void OpenPinPanel() => Opened.Add("pin");
    public void OpenAlfapasswordPanel() => Opened.Add("letters");
    public void OpenQuestionPanel() => Opened.Add("question");
}

/// <summary>
/// The player stands at the origin looking out from 1.6 units up. Around it: a plain door to the
/// north, the two main-door leaves to the east, the padlocks to the west, a wall to the south,
/// open sky above. The clown is a bare object with a start point on every level.
/// </summary>
public sealed class LookAtRig : IDisposable
{
    public static readonly Vector3 ClownStart = new(10, 0, 10);
    public static readonly Vector3 DoorPoint = new(0, 1.1f, 2);
    public static readonly Vector3 MainLeftPoint = new(2, 1.1f, -0.5f);
    public static readonly Vector3 MainRightPoint = new(2, 1.1f, 0.5f);
    public static readonly Vector3 WallPoint = new(0, 1.6f, -2);
    public static readonly Vector3 SkyPoint = new(0, 20, 0.5f);

    public LevelRig Rig { get; }
    public GameObject Door = null!, MainLeft = null!, MainRight = null!, Clown = null!;
    public GameObject DoorButton = null!, LockButton = null!;
    public Image Cross = null!;
    public readonly Dictionary<string, RecordingPadlock> Padlocks = new();
    public HeadlessHost Host => Rig.Host;

    public LookAtRig(int level)
    {
        Rig = LevelRig.Create(level, r =>
        {
            var ui = new GameObject("HudCanvas");
            ui.AddComponent<Canvas>();
            ui.AddComponent<RectTransform>();
            Cross = UiChild(ui, "Crosshair").AddComponent<Image>();
            DoorButton = UiChild(ui, "DoorButton");
            DoorButton.SetActive(false);
            LockButton = UiChild(ui, "LockButton");
            LockButton.SetActive(false);
            r.Hud.Crosshair = Cross;
            r.Hud.OpenDoorBtn = DoorButton;
            r.Hud.LockButton = LockButton;
            var clips = new GameObject("Clips").AddComponent<AudioClipsSource>();
            clips.Door = GameClips.Door;

            var doors = Primitive.Empty("Doors").transform;
            Door = HouseLeaf("Door_1", doors, new Vector3(-0.5f, 0, 2), 0);
            // The main door: the left leaf hinged at z = -1 reaching +Z, the right at z = 1 reaching -Z.
            MainLeft = HouseLeaf("MAin_door_Left_1", doors, new Vector3(2, 0, -1), -90);
            MainRight = HouseLeaf("Main_door_Right__1", doors, new Vector3(2, 0, 1), 90);
            DoorAuthoring.MakeDoor(Door, DoorKind.Single);
            DoorAuthoring.MakeDoor(MainLeft, DoorKind.MainLeft);
            DoorAuthoring.MakeDoor(MainRight, DoorKind.MainRight);

            foreach (var (name, z) in new[] { ("lock1", -1f), ("lock2", 0f), ("lock3", 1f) })
            {
                var padlock = Primitive.Empty(name, null, new Vector3(-2, 1.2f, z));
                padlock.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 0.3f);
                padlock.tag = "Lock";
                padlock.layer = LayerMask.Interactable;
                Padlocks[name] = padlock.AddComponent<RecordingPadlock>();
            }
            var wall = Primitive.Empty("Wall", null, new Vector3(0, 1.5f, -2.1f));
            wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 0.2f);

            Clown = new GameObject("Clown");
            Clown.SetActive(false);
            r.Director.BoyEnemy = Clown;
            var start = Primitive.Empty("ClownStart", null, ClownStart).transform;
            foreach (var record in r.Director.levels) record.BoyEnemyPosition = start;

            LookAtAuthoring.Add(r.PlayerCam.gameObject);
        }, playerAt: Vector3.Zero);
        // The view starts on the open sky, so no button is up from the load frames.
        LookAt(SkyPoint);
    }

    static GameObject UiChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A leaf as the house builds one: a pivot at the hinge, child 0 holding the box and the mesh along +X.</summary>
    public static GameObject HouseLeaf(string name, Transform parent, Vector3 hinge, float yaw, float width = 1f)
    {
        var pivot = Primitive.Empty(name, parent, hinge, new Vector3(0, yaw, 0));
        var leaf = Primitive.Empty("Leaf", pivot.transform, new Vector3(width * 0.5f, 1.09f, 0));
        leaf.transform.localScale = new Vector3(width - 0.03f, 2.16f, 0.07f);
        leaf.AddComponent<BoxCollider>().navIgnore = true;
        return pivot;
    }

    /// <summary>Turns the player's view to a point and lets one frame run.</summary>
    public void LookAt(Vector3 point)
    {
        Rig.World.Engine.MakeCurrent();
        Rig.PlayerCam.LookAt(point);
        Host.Frames(1);
    }

    public void Press(string button) => Host.PressVirtualButton(button);

    public int DoorSounds => Host.Audio.Count(e => e.Clip == "door creak");

    public static float Off(GameObject leaf, Vector3 euler) => MathX.Angle(leaf.transform.localRotation, MathX.FromEuler(euler));

    public void Dispose() => Rig.Dispose();
}

public class LookAtTests
{
    [Theory]
    [InlineData("sky")]
    [InlineData("wall")]
    public void Nothing_interactable_in_view_hides_both_buttons_and_whitens_the_crosshair(string target)
    {
        using var rig = new LookAtRig(2);
        rig.DoorButton.SetActive(true);
        rig.LockButton.SetActive(true);
        rig.Cross.color = ChangeDot.Red;

        rig.LookAt(target == "sky" ? LookAtRig.SkyPoint : LookAtRig.WallPoint);
        Assert.False(rig.DoorButton.activeSelf);
        Assert.False(rig.LockButton.activeSelf);
        Assert.Equal(ChangeDot.White, rig.Cross.color);
        Assert.Equal(target == "wall", rig.Host.LogTexts.Contains("WallOut check"));
    }

    [Fact]
    public void A_plain_door_in_view_turns_the_crosshair_red_and_offers_the_door_button()
    {
        using var rig = new LookAtRig(2);
        rig.LookAt(LookAtRig.DoorPoint);
        Assert.Equal(ChangeDot.Red, rig.Cross.color);
        Assert.True(rig.DoorButton.activeSelf);
        Assert.False(rig.LockButton.activeSelf);
        Assert.Contains("Door_1In check", rig.Host.LogTexts);
        Assert.Contains("3rd check", rig.Host.LogTexts);
    }

    [Theory]
    // level, leaf, button offered, the press wakes or re-places the clown
    [InlineData(1, "left", true, true)]
    [InlineData(1, "right", true, true)]
    [InlineData(2, "left", false, false)]
    [InlineData(2, "right", false, true)]
    [InlineData(5, "right", false, true)]
    public void The_main_door_is_offered_on_level_1_and_its_right_leaf_always_calls_the_clown(int level, string leaf, bool offered, bool wakes)
    {
        using var rig = new LookAtRig(level);
        Assert.Equal(level != 1, rig.Clown.activeSelf); // the director wakes it at start except on level 1
        rig.Clown.transform.position = new Vector3(-5, 0, -5);

        rig.LookAt(leaf == "left" ? LookAtRig.MainLeftPoint : LookAtRig.MainRightPoint);
        Assert.Equal(ChangeDot.Red, rig.Cross.color);
        Assert.Equal(offered, rig.DoorButton.activeSelf);

        rig.Press(ChangeDot.DoorInput);
        Assert.Equal(wakes, rig.Clown.transform.position == LookAtRig.ClownStart);
        if (wakes) Assert.True(rig.Clown.activeSelf);
        // Either way the door opens, and opening a main leaf withdraws the main-door offer.
        Assert.True(rig.MainLeft.GetComponent<OpenRespectiveDoor>()!.NextPressCloses || rig.MainRight.GetComponent<OpenRespectiveDoor>()!.NextPressCloses);
        Assert.False(rig.Rig.Director.oneTimecheck);
        rig.Host.RunSeconds(1.6);
        Assert.True(LookAtRig.Off(rig.MainLeft, new Vector3(0, -90 + DoorAuthoring.DoorSwing, 0)) < 0.5f);
        Assert.True(LookAtRig.Off(rig.MainRight, new Vector3(0, 90 - DoorAuthoring.DoorSwing, 0)) < 0.5f);
    }

    [Fact]
    public void Turning_from_one_interactable_to_another_leaves_the_first_ones_button_up()
    {
        using var rig = new LookAtRig(2);
        rig.LookAt(LookAtRig.DoorPoint);
        Assert.True(rig.DoorButton.activeSelf);
        rig.Clown.transform.position = new Vector3(-5, 0, -5);

        // Straight on to the main door, which is not offered on level 2: the button stays up.
        rig.LookAt(LookAtRig.MainRightPoint);
        rig.Host.Frames(5);
        Assert.True(rig.DoorButton.activeSelf);
        Assert.DoesNotContain("First check", rig.Host.LogTexts);

        // Pressing it opens the main door and calls the clown back to its start point again.
        rig.Press(ChangeDot.DoorInput);
        Assert.Equal(LookAtRig.ClownStart, rig.Clown.transform.position);
        rig.Host.RunSeconds(1.6);
        Assert.True(LookAtRig.Off(rig.MainRight, new Vector3(0, 90 - DoorAuthoring.DoorSwing, 0)) < 0.5f);

        // The lock button too: from a padlock straight to a door leaves it up.
        rig.LookAt(new Vector3(-2, 1.2f, -1));
        Assert.True(rig.LockButton.activeSelf);
        rig.LookAt(LookAtRig.DoorPoint);
        Assert.True(rig.LockButton.activeSelf);
        rig.LookAt(LookAtRig.WallPoint);
        Assert.False(rig.LockButton.activeSelf);
        Assert.False(rig.DoorButton.activeSelf);
    }

    [Fact]
    public void Two_presses_open_the_door_then_close_only_its_first_leaf()
    {
        using var rig = new LookAtRig(1);
        rig.LookAt(LookAtRig.MainRightPoint);
        rig.Press(ChangeDot.DoorInput);
        Assert.Contains("check ho rha h?", rig.Host.LogTexts);
        rig.Host.RunSeconds(1.4);
        Assert.True(LookAtRig.Off(rig.MainRight, new Vector3(0, 90 - DoorAuthoring.DoorSwing, 0)) > 0.01f, "still swinging at 1.4 s");
        rig.Host.RunSeconds(0.2);
        Assert.True(LookAtRig.Off(rig.MainRight, new Vector3(0, 90 - DoorAuthoring.DoorSwing, 0)) < 0.5f);

        // The right leaf has swung out of the ray; the button stays up, so the press still lands on it.
        rig.Rig.PlayerCam.GetComponent<ChangeDot>()!.enabled = false;
        rig.MainRight.GetComponent<OpenRespectiveDoor>()!.opendoors();
        rig.Host.RunSeconds(1.6);
        Assert.True(LookAtRig.Off(rig.MainRight, new Vector3(0, 90, 0)) < 0.5f, "the first leaf closed");
        Assert.True(LookAtRig.Off(rig.MainLeft, new Vector3(0, -90 + DoorAuthoring.DoorSwing, 0)) < 0.5f, "the second leaf stays open");
        Assert.Equal(2, rig.DoorSounds);
    }

    [Theory]
    [InlineData("lock1", 0, "pin")]
    [InlineData("lock2", 1, "letters")]
    [InlineData("lock3", 1, "question")]
    public void A_padlock_offers_its_panel_until_its_flag_is_set(string name, int flag, string panel)
    {
        using var rig = new LookAtRig(3);
        var padlock = rig.Padlocks[name];
        rig.LookAt(padlock.transform.position);
        Assert.True(rig.LockButton.activeSelf);
        rig.Press(ChangeDot.LockInput);
        Assert.Equal(new[] { panel }, padlock.Opened);
        Assert.Contains(name, rig.Host.LogTexts);

        // Opened: no button comes up, and a press on a button left up does nothing.
        rig.Rig.Director.LockarrayCheck[flag] = true;
        rig.LookAt(LookAtRig.SkyPoint);
        rig.LookAt(padlock.transform.position);
        Assert.False(rig.LockButton.activeSelf);
        rig.LockButton.SetActive(true);
        rig.Press(ChangeDot.LockInput);
        Assert.Single(padlock.Opened);
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("Friend", true)]
    [InlineData("Player", false)]
    public void The_clown_or_the_friend_walking_into_a_door_swings_it_open_quickly_and_silently(string tag, bool opens)
    {
        using var rig = new LookAtRig(2);
        rig.Rig.World.Engine.MakeCurrent();
        var walker = new GameObject("Walker") { tag = tag };
        walker.transform.position = new Vector3(0, 0, 5);
        walker.AddComponent<Rigidbody>().isKinematic = true;
        var body = walker.AddComponent<CapsuleCollider>();
        body.isTrigger = true;
        body.center = new Vector3(0, 1, 0);
        rig.Host.Frames(2);

        walker.transform.position = new Vector3(0, 0, 3);
        rig.Host.Frames(2);
        var open = new Vector3(0, DoorAuthoring.DoorSwing, 0);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(opens, LookAtRig.Off(rig.Door, open) < 0.5f);
        Assert.Equal(opens, LookAtRig.Off(rig.Door, Vector3.Zero) > 1f);
        Assert.Equal(0, rig.DoorSounds);

        // The player's toggle is untouched: the next press runs the opening branch again, then it closes.
        var door = rig.Door.GetComponent<OpenRespectiveDoor>()!;
        Assert.False(door.NextPressCloses);
        door.opendoors();
        Assert.True(door.NextPressCloses);
        Assert.Equal(1, rig.DoorSounds);
    }
}
