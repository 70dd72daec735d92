/*
 * Plays single levels of the gameplay scene to check which kind of door each one has, how its
 * locks open and how its clues are noted. Play boots the level, waits for the opening shot to end
 * and puts the clown to sleep. The tests then find doors by a point of the plan with Leaf, open
 * locks with Solve or through the keypad panel, and let frames run before they look at the result.
 * Scene, HUD and clue notes are reached through static members, so one world is disposed before
 * the next is booted.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The gameplay scene's doors, padlocks, keypad door and clues, level by level.</summary>
public class LevelDoorsTests
{
    /// <summary>The level, after its opening shot, with the clown put to sleep so it cannot interfere.</summary>
    static TestWorld Play(int level)
    {
        var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = level, Headless = true });
        // The player's object turns active when the opening shot is over. While the handler or the
        // player is still null the comparison is false, so the wait goes on instead of throwing.
        Assert.True(world.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        GamePlayHandler.instance!.BoyEnemy!.SetActive(false);
        return world;
    }

    /// <summary>The door leaf (its hinge pivot) whose run holds a point of the plan.</summary>
    static GameObject Leaf(float x, float z)
    {
        // The height is fixed at 1, so x and z alone choose the leaf. Children without a
        // BoxCollider, or whose collider is a trigger, are passed over, and the first match wins.
        // A point that hits no leaf throws, so a wrong number in the test data is reported as
        // such.
        var doors = GameObject.Find("Doors")!.transform;
        foreach (var pivot in doors.Children)
            if (pivot.gameObject.GetComponent<BoxCollider>() is { isTrigger: false } box && box.bounds.Contains(new Vector3(x, 1f, z)))
                return pivot.gameObject;
        throw new InvalidOperationException($"no door leaf at {x}, {z}");
    }

    /// <summary>
    /// Takes at most one T from each living object; OfType then drops the nulls of the objects that
    /// have none.
    /// </summary>
    static T[] All<T>() where T : Component
        => Engine.Current.LiveObjects.Where(g => g.IsAlive()).Select(g => g.GetComponent<T>()).OfType<T>().ToArray();

    [Theory]
    [InlineData(2, 26.75f, 16.25f, "KeyDoor")]
    [InlineData(3, 4.75f, 16.25f, "KeyDoor")]
    [InlineData(4, 37.75f, 16.25f, "lock1")]
    [InlineData(4, 33.25f, 26.75f, "KeyDoor")]
    [InlineData(5, 22.5f, 0.25f, "lock2")]
    [InlineData(6, 44.25f, 5.25f, "lock3")]
    [InlineData(7, 38.75f, 23.25f, "KeypadDoor")]
    [InlineData(7, 33.25f, 26.75f, "Locked")]
    [InlineData(8, 26.75f, 16.25f, "Plain")]
    [InlineData(8, 38.75f, 23.25f, "Plain")]
    [InlineData(9, 44.25f, 5.25f, "lock1")]
    public void Each_levels_doors_are_the_kind_its_data_names(int level, float x, float z, string kind)
    {
        using var world = Play(level);
        var leaf = Leaf(x, z);
        // A plain door has both the OpenRespectiveDoor component and the Door tag, and the other
        // kinds must have neither. For Plain these two checks are the whole test, since the switch
        // has no case for it.
        var plain = leaf.GetComponent<OpenRespectiveDoor>() is not null;
        Assert.Equal(kind == "Plain", plain);
        Assert.Equal(kind == "Plain", leaf.CompareTag("Door"));
        switch (kind)
        {
            case "KeyDoor":
                Assert.Contains(All<OneLock>(), l => l.LookedDoor == leaf);
                break;
            case "KeypadDoor":
                Assert.Contains(All<PinCodeCheck>(), p => p.Door == leaf);
                break;
            case "Locked":
                // Door leaves come out of the house build with navIgnore on, so they do not block
                // the map. A Locked leaf must have it off.
                Assert.False(leaf.GetComponent<BoxCollider>()!.navIgnore);
                break;
            case "lock1" or "lock2" or "lock3":
                // The padlock is looked up under the leaf itself, and its Leaves must name that
                // leaf in return. Contains is used because lock2 opens two leaves.
                var padlock = leaf.transform.Find(kind)!.gameObject;
                Assert.True(padlock.activeInHierarchy);
                Assert.Equal(LayerMask.Interactable, padlock.layer);
                Assert.Contains(leaf, padlock.GetComponent<PadlockDoor>()!.Leaves);
                break;
        }
    }

    /// <summary>Opens a lock the way its panel does: a flag for the keypad and the password, a right answer for the question.</summary>
    static void Solve(string lockName, GamePlayHandler d)
    {
        switch (lockName)
        {
            case "lock1": d.LockarrayCheck[0] = true; break;
            case "lock2": d.LockarrayCheck[1] = true; break;
            default:
                var hud = UIManager.Instance!.PinPanel!.GetComponent<LockSystem>()!;
                hud.OpenQuestionPanel();
                hud.QuestionAns!.text = LocksFile.LoadDefault().answer;
                hud.OKquesbtn();
                Assert.True(hud.QuestionSolved);
                // The question reports its success through QuestionSolved alone. A slot set here
                // would count as lock1 or lock2 being opened.
                Assert.DoesNotContain(true, d.LockarrayCheck);
                break;
        }
    }

    [Theory]
    [InlineData(4, "lock1", 1)]
    [InlineData(5, "lock2", 2)]
    [InlineData(6, "lock3", 1)]
    public void An_opened_padlock_drops_off_the_layer_and_its_door_swings_open(int level, string lockName, int leaves)
    {
        using var world = Play(level);
        var padlock = GameObject.FindGameObjectsWithTag("Lock").Single(g => g.name == lockName);
        var opens = padlock.GetComponent<PadlockDoor>()!;
        Assert.Equal(leaves, opens.Leaves.Length);
        // ToArray matters: a lazy Select would read the rotations only when they are compared,
        // after the swing, and the angle between a leaf and itself would be 0.
        var closed = opens.Leaves.Select(l => l.transform.localRotation).ToArray();
        // A second with the lock still shut shows that the door does not open by itself, so the
        // later swing can be put down to Solve.
        world.Host.RunSeconds(1);
        Assert.False(opens.Opened);
        Assert.Equal(LayerMask.Interactable, padlock.layer);

        Solve(lockName, GamePlayHandler.instance!);
        world.Host.RunSeconds(2);

        Assert.True(opens.Opened);
        Assert.NotEqual(LayerMask.Interactable, padlock.layer);
        // The opened padlock stays in the scene, lying within 0.2 of the floor, so its colliders
        // must be off as well as its layer changed.
        Assert.All(padlock.GetComponents<Collider>(), c => Assert.False(c.enabled));
        Assert.InRange(padlock.transform.position.Y, 0f, 0.2f);
        for (var i = 0; i < leaves; i++)
            Assert.InRange(MathX.Angle(opens.Leaves[i].transform.localRotation, closed[i]), DoorAuthoring.DoorSwing - 1f, DoorAuthoring.DoorSwing + 1f);
    }

    [Fact]
    public void The_main_door_leaves_swing_out_to_the_porch_together()
    {
        using var world = Play(5);
        // Slot 1 is the one lock2 waits for, so setting it opens the main door without going
        // through the password panel.
        GamePlayHandler.instance!.LockarrayCheck[1] = true;
        world.Host.RunSeconds(2);
        foreach (var name in new[] { HouseBuilder.MainLeftName, HouseBuilder.MainRightName })
        {
            // The leaf's right vector has length 1, so a Z below -0.9 means it points within about
            // 26 degrees of straight along -Z.
            var leaf = GameObject.Find(name)!.transform;
            // The free end of each leaf now points south, away from the hall the player came from.
            Assert.True(leaf.right.Z < -0.9f, $"{name} opened towards {leaf.right}");
        }
    }

    /// <summary>
    /// Puts the player on the floor at the middle of the door's volume and turns it to a heading in
    /// degrees. Calls differ only in the heading, and the caller must run a few frames before the
    /// scene reacts.
    /// </summary>
    static void StandAtKeypad(GameObject player, float heading)
    {
        var volume = GameObject.Find("KeypadDoorVolume")!.transform.position;
        player.transform.SetPositionAndRotation(new Vector3(volume.X, 0, volume.Z), MathX.FromEuler(0, heading, 0));
    }

    [Fact]
    public void The_keypad_box_is_faced_at_five_degrees_from_the_middle_of_the_doors_volume()
    {
        using var world = Play(7);
        var volume = GameObject.Find("KeypadDoorVolume")!.transform.position;
        var box = GameObject.Find("KeypadBox")!.transform.position;
        // X goes before Z in Atan2, so heading 0 looks along +Z and 90 along +X, the way FromEuler
        // turns the player. A box 1 ahead and 0.0875 to the +X side gives about 5 degrees.
        var heading = MathF.Atan2(box.X - volume.X, box.Z - volume.Z) * 180f / MathF.PI;
        Assert.InRange(heading, 4f, 6f);
        Assert.True(PinCodeCheck.Facing(heading));
    }

    [Fact]
    public void The_keypad_door_panel_takes_clicks_and_keys_shows_errors_and_opens_on_the_code()
    {
        using var world = Play(7);
        var host = world.Host;
        var d = GamePlayHandler.instance!;
        var ui = UIManager.Instance!;
        var door = ui.KeypadDoor!;
        var code = ui.KeypadDoorCode!;

        // The player already stands in the right place here, so a hidden button shows that the
        // heading is checked too.
        StandAtKeypad(d.Player!, 20f);
        host.Frames(3);
        Assert.False(ui.PinButton!.activeSelf);
        StandAtKeypad(d.Player!, LocksAuthoring.KeypadHeading);
        host.Frames(3);
        Assert.True(ui.PinButton.activeSelf);

        host.Click("Controls/ControlUi/PinButton");
        host.Frames(20);
        Assert.True(ui.KeypadDoorPanel!.activeInHierarchy);
        Assert.False(d.ControlUi!.GetComponent<Canvas>()!.enabled);
        Assert.False(world.Engine.Input.CursorLocked);

        // A click, a number pad key and a top row key each add one digit to the same field, in the
        // order they come.
        host.Click("Panels/KeypadDoorPanel/Card/Digit1");
        host.PressKey(KeyCode.Keypad2);
        host.PressKey(KeyCode.Alpha3);
        Assert.Equal("123", code.text);
        host.PressKey(KeyCode.Return);
        Assert.Equal(LockSystem.CodeError, code.text);
        Assert.True(ui.KeypadDoorPanel.activeSelf);
        host.PressKey(KeyCode.Alpha7); // clears the error, the digit is lost
        Assert.Equal("", code.text);

        host.Click("Panels/KeypadDoorPanel/Card/Digit2");
        host.PressKey(KeyCode.Keypad5);
        host.PressKey(KeyCode.Alpha9);
        // The field holds 2, 5 and 9 at this point. Back takes off only the 9, so the next two
        // keys follow the 5 and the code has four digits.
        host.Click("Panels/KeypadDoorPanel/Card/Back");
        host.PressKey(KeyCode.Alpha8);
        host.PressKey(KeyCode.Keypad0);
        Assert.Equal(LocksFile.LoadDefault().doorCode, code.text);
        // Read before OK is clicked, because the angle below is measured from the closed position.
        var closed = door.Door!.transform.localRotation;
        host.Click("Panels/KeypadDoorPanel/Card/OK");
        host.RunSeconds(3);
        Assert.InRange(MathX.Angle(door.Door.transform.localRotation, closed), 85f, 95f);
        Assert.True(ui.KeypadDoorPanel.activeSelf); // the panel stays up until closed

        host.Click("Panels/KeypadDoorPanel/Card/Close");
        host.Frames(2);
        Assert.False(ui.KeypadDoorPanel.activeSelf);
        Assert.True(d.ControlUi.GetComponent<Canvas>()!.enabled);
    }

    [Fact]
    public void A_clue_is_read_out_and_noted_only_once_the_player_looks_at_it()
    {
        using var world = Play(4);
        var d = GamePlayHandler.instance!;
        var caption = UIManager.Instance!.ClueCaption!;
        var face = GameObject.Find("hallClock")!.transform.position;
        // The player stands 1.6 from the clock on its +X side. Yaw 90 looks along +X, away from
        // it, and yaw -90 looks back along -X at it. The position never changes, so the look alone
        // brings up the caption.
        var stand = new Vector3(face.X + 1.6f, 0, face.Z);
        d.Player!.transform.SetPositionAndRotation(stand, MathX.FromEuler(0, 90, 0)); // back to the clock
        world.Host.Frames(3);
        Assert.False(ClueBook.Has("hallClock"));
        Assert.False(caption.activeSelf);

        d.Player.transform.rotation = MathX.FromEuler(0, -90, 0);
        world.Host.Frames(3);
        Assert.True(caption.activeSelf);
        Assert.Contains("4:17", caption.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        // Single also proves that looking for three frames makes one note and not one per frame.
        var clue = Assert.Single(ClueBook.Seen);
        Assert.Equal((ClueKind.KeypadCode, "hallClock"), (clue.Kind, clue.Id));

        d.Player.transform.rotation = MathX.FromEuler(0, 90, 0);
        world.Host.Frames(3);
        Assert.False(caption.activeSelf);
        // Looking away takes the caption down, but the note remains in the book.
        Assert.Single(ClueBook.Seen);
    }

    [Fact]
    public void Clue_props_stand_only_on_the_levels_that_need_them_and_the_question_is_noted_when_asked()
    {
        // This world is disposed at the end of the block, before level 10 boots, because both are
        // reached through the same static instances.
        using (var world = Play(6))
        {
            Assert.Null(GameObject.Find("hallClock"));
            Assert.Null(GameObject.Find("kitchenNote"));
            UIManager.Instance!.PinPanel!.GetComponent<LockSystem>()!.OpenQuestionPanel();
            Assert.Equal(ClueKind.Question, Assert.Single(ClueBook.Seen).Kind);
        }
        using (var world = Play(10)) Assert.NotNull(GameObject.Find("kitchenNote"));
    }
}
