/*
 * Drives the two door scripts, OneLock and PinCodeCheck, in a simulated level and checks leaf
 * rotation, HUD button, panel and controls as game time passes. Each test builds its scene in the
 * callback given to LevelRig.Create, keeping the objects in locals for the later assertions. It
 * then runs a few frames before it moves the player or calls the door's methods directly. Tests
 * that depend on walking into a volume must first pass the player through Body. Waits are split to
 * land just before and just after the moment a change is due.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.locks;

public class DoorLockTests
{
    /// <summary>
    /// The box reaches 1.5 units either side of its centre, so a player at z = 1 or z = -1 is
    /// inside a door placed at the origin and one at z = -15 is well outside.
    /// </summary>
    static GameObject Volume(string name, Vector3 at)
    {
        var go = Primitive.Empty(name, null, at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 3, 3);
        return go;
    }

    /// <summary>
    /// Gives the player the tag, body and collider that the door volumes react to. Being kinematic,
    /// it stays where a test puts it instead of falling. The capsule's centre is raised to y = 1,
    /// level with the volumes, while the player itself stands at y = 0.
    /// </summary>
    static void Body(GameObject player)
    {
        player.tag = "Player";
        player.AddComponent<Rigidbody>().isKinematic = true;
        var c = player.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.center = new Vector3(0, 1, 0);
    }

    /// <summary>The HUD's pin button, hidden until a keypad door offers it.</summary>
    static GameObject PinButton(LevelRig r)
    {
        var button = new GameObject("PinButton");
        button.SetActive(false);
        r.Hud.PinButton = button;
        return button;
    }

    /// <summary>A keypad door of code 2580 at the origin, with its panel (shut), code line and leaf.</summary>
    static PinCodeCheck KeypadDoor()
    {
        var door = Volume("KeypadDoor", new Vector3(0, 1, 0)).AddComponent<PinCodeCheck>();
        door.PinCodePanel = new GameObject("DoorKeypad");
        door.PinCodePanel.SetActive(false);
        door.Code = new GameObject("Code").AddComponent<Text>();
        door.Door = new GameObject("Leaf");
        door.DoorCode = "2580";
        return door;
    }

    /// <summary>
    /// Compares whole rotations rather than Euler numbers, because one pose has several Euler
    /// forms: -95 and 265 about Y are the same and give an angle of 0. Callers take less than 0.5
    /// as having reached the pose.
    /// </summary>
    static float Off(GameObject leaf, Vector3 euler) =>
        MathX.Angle(leaf.transform.localRotation, MathX.FromEuler(euler));

    /// <summary>
    /// Both cases run the same timeline. Without the key, the key model stays hidden, the leaf
    /// stays shut and the friend stays disabled at each checkpoint.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_door_shows_the_key_opens_two_seconds_later_and_frees_the_friend_a_second_after(bool keyHeld)
    {
        OneLock door = null!;
        CompanionAi follower = null!;
        var open = new Vector3(0, -95, 0);
        using var rig = LevelRig.Create(4, r =>
        {
            Body(r.Player);
            var friend = new GameObject("Friend");
            follower = friend.AddComponent<CompanionAi>();
            // Starts disabled, so finding it enabled later shows that the door did it.
            follower.enabled = false;
            r.Director.Friend = friend;
            door = Volume("KeyDoor", new Vector3(0, 1, 0)).AddComponent<OneLock>();
            door.LookedDoor = new GameObject("Leaf");
            door.smallKey = new GameObject("SmallKey");
            door.smallKey.SetActive(false);
            door.DoorOpenPositions = open;
        });
        // Set before the player moves in, so the flag is already there when the volume is entered.
        rig.Director.LockarrayCheck[OneLock.SmallKeyFlag] = keyHeld;
        rig.Host.Frames(2);
        rig.Player.transform.position = new Vector3(0, 0, 0);
        rig.Host.Frames(2);
        Assert.Equal(keyHeld, door.smallKey!.activeSelf);

        // At 1.8 s the leaf must still be shut in both cases, which pins the two-second delay from
        // below.
        rig.Host.RunSeconds(1.8);
        Assert.True(Off(door.LookedDoor!, Vector3.Zero) < 0.5f);
        rig.Host.RunSeconds(0.8); // 0.5 s swing from the 2 s mark
        // Without the key the leaf is still about 95 degrees away from the open pose, so the
        // comparison is false, matching keyHeld.
        Assert.Equal(keyHeld, Off(door.LookedDoor!, open) < 0.5f);
        Assert.False(follower.enabled);
        // 1.8 + 0.8 + 0.5 makes 3.1 s since entry. The friend was still disabled at 2.6 s, so the
        // release falls between the two, around the 3 s mark.
        rig.Host.RunSeconds(0.5);
        Assert.Equal(keyHeld, follower.enabled);
    }

    /// <summary>
    /// The key door swings away from the player who opens it, on either side, instead of into them;
    /// a later entry from the other side leaves it as it opened.
    /// </summary>
    [Theory]
    [InlineData(1f, 95f)]
    [InlineData(-1f, -95f)]
    public void The_key_door_swings_away_from_the_side_the_player_comes_from(float side, float opensTo)
    {
        OneLock door = null!;
        using var rig = LevelRig.Create(6, r =>
        {
            Body(r.Player);
            r.Director.Friend = new GameObject("Friend");
            door = Volume("KeyDoor", new Vector3(0, 1, 0)).AddComponent<OneLock>();
            door.LookedDoor = new GameObject("Leaf");
            door.smallKey = new GameObject("SmallKey");
            // +95 about Y takes the free end towards the leaf's -Z; -95 towards +Z.
            door.DoorOpenPositions = new Vector3(0, 95, 0);
            // The second pose, for a player on the other side. Side 1 must end at
            // DoorOpenPositions (+95) and side -1 at this one (-95), so in each case the free end
            // moves away from the player.
            door.AwayOpen = new Vector3(0, -95, 0);
        });
        rig.Director.LockarrayCheck[OneLock.SmallKeyFlag] = true;
        rig.Host.Frames(2);
        // One unit off the leaf's plane but still within the volume's 1.5 reach, so the sign of z
        // alone tells the two cases apart.
        rig.Player.transform.position = new Vector3(0.5f, 0, side);
        rig.Host.RunSeconds(3);
        Assert.True(Off(door.LookedDoor!, new Vector3(0, opensTo, 0)) < 0.5f);

        // The player has to leave, with frames run outside, for the next move to count as a new
        // entry.
        rig.Player.transform.position = new Vector3(0, 0, -15);
        rig.Host.Frames(3);
        rig.Player.transform.position = new Vector3(0.5f, 0, -side);
        rig.Host.RunSeconds(3);
        // The expected pose is still the one from the first entry, although the player now stands
        // on the opposite side.
        Assert.True(Off(door.LookedDoor!, new Vector3(0, opensTo, 0)) < 0.5f);
    }

    /// <summary>
    /// The player stands at the door's own x and z, so only the yaw varies. The button is expected
    /// at 5 degrees but not at 0 or 10, which brackets a narrow accepted band.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    [InlineData(10f, false)]
    public void The_keypad_door_offers_its_button_only_to_a_player_facing_it(float yaw, bool offered)
    {
        GameObject button = null!;
        using var rig = LevelRig.Create(5, r =>
        {
            Body(r.Player);
            button = PinButton(r);
            KeypadDoor();
        });
        rig.Host.Frames(2);
        rig.Player.transform.SetPositionAndRotation(Vector3.Zero, MathX.FromEuler(0, yaw, 0));
        rig.Host.Frames(4);
        // Shows that the entry was noticed in all three cases, so a button that stays hidden is
        // due to the yaw and not to a missed trigger.
        Assert.Contains("PlayerFound", rig.Host.LogTexts);
        Assert.Equal(offered, button.activeSelf);

        // Turning away while still inside changes nothing: the button keeps the state it had.
        // Leaving the volume is what hides it.
        rig.Player.transform.rotation = MathX.FromEuler(0, 90, 0);
        rig.Host.Frames(4);
        Assert.Equal(offered, button.activeSelf);
        rig.Player.transform.position = new Vector3(0, 0, -15);
        rig.Host.Frames(4);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void The_keypad_door_once_open_no_longer_offers_its_button_to_a_player_facing_it()
    {
        GameObject button = null!;
        PinCodeCheck door = null!;
        using var rig = LevelRig.Create(7, r =>
        {
            Body(r.Player);
            button = PinButton(r);
            door = KeypadDoor();
        });
        rig.Host.Frames(2);
        // 5 degrees is the yaw at which a closed door offers the button; the assertion below
        // confirms that starting point before the door is opened.
        rig.Player.transform.SetPositionAndRotation(Vector3.Zero, MathX.FromEuler(0, 5, 0));
        rig.Host.Frames(4);
        Assert.True(button.activeSelf);

        door.OpenPinPanel();
        foreach (var d in new[] { 2, 5, 8, 0 }) door.SetCode(d);
        door.OKbtn();
        door.ClosePinPanel();
        // Long enough for the door to finish opening, after which it must report Opened and have
        // withdrawn the button.
        rig.Host.RunSeconds(3);
        Assert.True(door.Opened);
        Assert.False(button.activeSelf);

        // Out and back in, facing the door again: still nothing to type.
        rig.Player.transform.position = new Vector3(0, 0, -15);
        rig.Host.Frames(4);
        // Only the position is set, so the player keeps the 5 degree yaw from before and would be
        // offered the button if the door were still locked.
        rig.Player.transform.position = Vector3.Zero;
        rig.Host.Frames(4);
        Assert.False(button.activeSelf);
    }

    /// <summary>
    /// Calls the door's methods directly, so the player needs no body and never has to enter the
    /// volume.
    /// </summary>
    [Fact]
    public void The_keypad_door_opens_on_its_four_digits_and_shrugs_off_a_wrong_code()
    {
        PinCodeCheck door = null!;
        using var rig = LevelRig.Create(5, r =>
        {
            door = KeypadDoor();
            door.Led = Primitive.Create(PrimitiveType.Cube, "Led", PinCodeCheck.LedLocked).GetComponent<MeshRenderer>();
        });
        rig.Host.Frames(1);
        door.OpenPinPanel();
        Assert.True(door.PinCodePanel!.activeSelf);
        Assert.False(rig.Controls.enabled);
        // Three of the four digits, so OK must refuse them. The panel stays open for another try
        // and the light keeps its locked material.
        foreach (var d in new[] { 2, 5, 8 }) door.SetCode(d);
        door.OKbtn();
        Assert.Equal(LockSystem.CodeError, door.Code!.text);
        Assert.Same(PinCodeCheck.LedLocked, door.Led!.material);
        Assert.True(door.PinCodePanel!.activeSelf);
        // The first press after an error only clears the message and its digit is dropped, which
        // is why the whole code is typed again below.
        door.SetCode(2);
        Assert.Equal("", door.Code!.text);

        foreach (var d in new[] { 2, 5, 8, 0 }) door.SetCode(d);
        door.OKbtn();
        rig.Host.RunSeconds(2.6);
        // KeypadDoor sets no opening pose, so the 90 degrees come from the door script itself.
        Assert.True(Off(door.Door!, new Vector3(0, 90, 0)) < 0.5f);
        Assert.Same(PinCodeCheck.LedOpen, door.Led!.material); // the keypad's light says so too
        // A right code does not close the panel. ClosePinPanel does that and also gives the
        // controls back.
        Assert.True(door.PinCodePanel!.activeSelf);
        door.ClosePinPanel();
        Assert.False(door.PinCodePanel!.activeSelf);
        Assert.True(rig.Controls.enabled);
    }
}
