using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The words the HUD answers a player's action with, in the real gameplay scene.</summary>
public class FeedbackTests : IDisposable
{
    readonly HeadlessHost host = new(TestWorld.NewDataDir(), seed: 1);

    public void Dispose() => host.Dispose();

    HudFeedback Feedback => HudFeedback.Instance!;
    GamePlayHandler Director => GamePlayHandler.instance!;

    void Play(int level)
    {
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Seed = 1, Headless = true });
        Assert.True(host.RunUntil(() => GamePlayHandler.instance?.ControlUi?.GetComponent<Canvas>() is { enabled: true }, 60 * 20), "the level never started");
        host.Frames(2);
    }

    int Played(string clip) => host.Audio.Count(e => e.Kind is AudioEventKind.OneShot or AudioEventKind.Play && e.Clip == clip);

    /// <summary>Puts the player before a door leaf, looking at the middle of its face.</summary>
    void Face(GameObject leaf)
    {
        var box = leaf.GetComponents<BoxCollider>().First(b => !b.isTrigger);
        var t = leaf.transform;
        var centre = t.TransformPoint(box.center);
        // The leaf is thin along one of its axes: that is the way it faces.
        var normal = box.size.X < box.size.Z ? t.TransformDirection(Vector3.UnitX) : t.TransformDirection(Vector3.UnitZ);
        normal = Vector3.Normalize(normal with { Y = 0 });
        var player = Director.Player!;
        var at = centre + normal * 1.3f;
        player.transform.position = new Vector3(at.X, 0, at.Z);
        var look = -normal;
        player.transform.rotation = MathX.FromEuler(0, MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg, 0);
        player.transform.GetChild(0).localRotation = Quaternion.Identity;
        host.Frames(2);
    }

    [Fact]
    public void A_grab_says_what_was_taken_and_how_many_in_the_same_frame_and_plays_the_grab()
    {
        Play(2);
        var manager = Director.Player!.GetComponent<PlayerManager>()!;
        var scissors = GameObject.Find(ObjectNames.Scissors)!;
        var grabs = Played("grab chime");
        manager.grabItem = true;
        manager.GrabObj = scissors;
        manager.GrabItem();

        Assert.True(Feedback.Item!.Shown);
        Assert.Equal("Took the scissors (1 of 2)", Feedback.Item.Words.text);
        Assert.True(Feedback.Fly!.gameObject.activeSelf);
        host.Frames(1);
        Assert.Equal(grabs + 1, Played("grab chime"));
        host.RunSeconds(HudFeedback.FlySeconds + 0.1);
        Assert.False(Feedback.Fly.gameObject.activeSelf);
        host.RunSeconds(HudFeedback.ItemSeconds);
        Assert.False(Feedback.Item.Shown);
    }

    [Fact]
    public void A_wrong_code_says_so_for_a_moment_as_the_clown_comes_and_a_right_one_says_the_padlock_opens()
    {
        Play(2);
        var pin = UIManager.Instance!.PinPanel!.GetComponent<LockSystem>()!;
        pin.OpenPinPanel();
        pin.Code!.text = "999";
        pin.OKbtn();
        Assert.Equal(HudFeedback.WrongCode, Feedback.Centre!.Words.text);
        Assert.True(Feedback.Centre.Shown);
        Assert.Equal(LockSystem.CodeError, pin.Code.text); // and what the padlock itself says
        host.RunSeconds(HudFeedback.WrongSeconds - 0.2);
        Assert.True(Feedback.Centre.Shown);
        host.RunSeconds(0.3);
        Assert.False(Feedback.Centre.Shown);

        pin.OpenPinPanel();
        pin.Code.text = pin.KeypadCode;
        pin.OKbtn();
        Assert.Equal(HudFeedback.PadlockOpens, Feedback.Centre.Words.text);
        Assert.True(Director.LockarrayCheck[0]);
    }

    /// <summary>A wrong entry is named for what was asked: a code, the word, or the answer to the question.</summary>
    [Theory]
    [InlineData(0, HudFeedback.WrongCode)]
    [InlineData(1, HudFeedback.WrongWord)]
    [InlineData(3, HudFeedback.WrongAnswer)]
    public void A_wrong_entry_says_what_was_wrong(int panel, string said)
    {
        Play(6);
        var pin = UIManager.Instance!.PinPanel!.GetComponent<LockSystem>()!;
        switch (panel)
        {
            case 0: pin.OpenPinPanel(); pin.Code!.text = "999"; pin.OKbtn(); break;
            case 1: pin.OpenAlfapasswordPanel(); pin.AlphaCode!.text = "nothing"; pin.OKAphapassbtn(); break;
            default: pin.OpenQuestionPanel(); pin.QuestionAns!.text = "9"; pin.OKquesbtn(); break;
        }
        Assert.Equal(said, Feedback.Centre!.Words.text);
        Assert.True(Feedback.Centre.Shown);
    }

    /// <summary>The question opens the riddle's padlock on level 6; the book's on level 8 opens nothing.</summary>
    [Theory]
    [InlineData(6, HudFeedback.PadlockOpens)]
    [InlineData(8, HudFeedback.RightAnswer)]
    public void A_right_answer_says_the_padlock_opens_only_where_a_padlock_waits_on_it(int level, string said)
    {
        Play(level);
        var pin = UIManager.Instance!.PinPanel!.GetComponent<LockSystem>()!;
        pin.OpenQuestionPanel();
        pin.QuestionAns!.text = pin.Answer;
        pin.OKquesbtn();
        Assert.Equal(said, Feedback.Centre!.Words.text);
        Assert.True(Feedback.Centre.Shown);
    }

    /// <summary>
    /// The main door opens by its button on level 1 only: on the other levels, shut and without its
    /// button, it says it will not open instead of leaving a red crosshair and nothing else.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void The_shut_main_door_says_it_will_not_open_where_its_button_is_not_offered(int level, bool said)
    {
        Play(level);
        var leaf = GameObject.Find(ChangeDot.MainDoorRight)!;
        Face(leaf);
        host.Frames(1);
        var line = Feedback.LockedLine!;
        Assert.Equal(said, line.gameObject.activeInHierarchy);
        Assert.Equal(!said, UIManager.Instance!.OpenDoorBtn!.activeSelf);
        if (said) Assert.Equal("Locked: it will not open", line.text);
    }

    /// <summary>Level 3's end reached alone says the friend must come in too; the friend coming in ends it.</summary>
    [Fact]
    public void Level_3s_end_reached_alone_asks_for_the_friend()
    {
        Play(3);
        var end = GameObject.Find(ObjectNames.Level3End)!;
        Assert.Equal(0, end.GetComponent<lvl3check>()!.Entries);
        Assert.False(Feedback.Centre!.Shown);
        Director.Player!.transform.position = end.transform.position with { Y = 0 };
        host.Frames(3);
        Assert.Equal(1, end.GetComponent<lvl3check>()!.Entries);
        Assert.True(Feedback.Centre.Shown);
        Assert.Equal(HudFeedback.FriendNotHere, Feedback.Centre.Words.text);
        Assert.False(UIManager.Instance!.LevelCompletePannel!.activeSelf);
    }

    /// <summary>The glow reached too soon says so, and how many of the level's items are found; once they are, it ends the level.</summary>
    [Fact]
    public void The_goal_reached_before_the_items_are_taken_says_not_yet()
    {
        Play(5);
        var player = Director.Player!;
        player.transform.position = new Vector3(22, 0, -9);
        host.Frames(3);
        Assert.True(Feedback.Centre!.Shown);
        Assert.Equal("Not yet: 0 of 2 found", Feedback.Centre.Words.text);
        Assert.False(UIManager.Instance!.LevelCompletePannel!.activeSelf);

        player.transform.position = new Vector3(22, 0, -3);
        host.Frames(3);
        Director.FinalCheckLevel = true;
        player.transform.position = new Vector3(22, 0, -9);
        host.Frames(3);
        Assert.True(UIManager.Instance!.LevelEnded);
    }

    /// <summary>
    /// Level 9's message greets the player just inside the garage, the moment the room's name comes
    /// up: the two are both read, neither over the other.
    /// </summary>
    [Fact]
    public void The_message_inside_the_garage_and_the_rooms_name_do_not_overlap()
    {
        Play(9);
        Director.Player!.transform.position = new Vector3(46.5f, 0, 5.25f);
        host.RunSeconds(0.8);
        var message = GameObject.Find("SafePlaceText");
        Assert.True(message is not null && message.activeInHierarchy, "no message in the garage");
        Assert.True(Feedback.Room!.Shown);
        Assert.Equal("Garage", Feedback.Room.Words.text);
        var card = UiLayout.ScreenQuad(message!.GetComponent<RectTransform>()!).Bounds;
        var plate = UiLayout.ScreenQuad(Feedback.Room.Plate.rectTransform!).Bounds;
        var apart = card.y >= plate.y + plate.h || plate.y >= card.y + card.h || card.x >= plate.x + plate.w || plate.x >= card.x + card.w;
        Assert.True(apart, $"the message {card} lies over the room's name {plate}");
    }

    [Fact]
    public void A_shut_key_door_says_it_needs_a_key_rattles_at_the_door_key_and_knows_when_the_key_is_held()
    {
        Play(2);
        var line = Feedback.LockedLine!;
        var keyDoor = host.Engine.LiveObjects.Select(g => g.GetComponent<LockedDoor>()).First(d => d is { Kind: DoorKind.KeyDoor })!;
        Face(keyDoor.gameObject);
        Assert.True(line.gameObject.activeInHierarchy, "nothing said at the key door");
        Assert.Equal("Locked: it needs a key", line.text);
        // On a plate of its own, as the prompts are: bare words are lost on a wall in the flashlight.
        var plate = line.transform.parent!.Find("LockedPlate")!.gameObject;
        host.Frames(1);
        Assert.True(plate.activeInHierarchy, "the line has no plate under it");
        Assert.True(plate.transform.GetSiblingIndex() < line.transform.GetSiblingIndex(), "the plate is drawn over the words");
        Assert.InRange(plate.GetComponent<RectTransform>()!.sizeDelta.X, Ui.UiKit.TextWidth(line.text, line.fontSize) + 8, 520);
        Assert.False(UIManager.Instance!.OpenDoorBtn!.activeSelf);

        var rattles = Played(FeedbackSounds.DoorLockedClip.name);
        host.PressKey(KeyCode.E);
        host.Frames(1);
        Assert.Equal(rattles + 1, Played(FeedbackSounds.DoorLockedClip.name));

        Director.LockarrayCheck[OneLock.SmallKeyFlag] = true;
        host.Frames(1);
        Assert.Equal("The small key fits: walk up to the door", line.text);
        // Once the key is in the lock it no longer asks for what the player is doing: it says the key turns.
        var lockOf = host.Engine.LiveObjects.Select(g => g.GetComponent<OneLock>()).First(l => l is not null && l.LookedDoor == keyDoor.gameObject)!;
        lockOf.Unlock(Director.Player!.transform.position);
        host.Frames(1);
        Assert.True(keyDoor.IsShut);
        Assert.Equal("The key turns in the lock", line.text);

        // Looking away, it says nothing.
        Director.Player!.transform.rotation = MathX.FromEuler(0, Director.Player.transform.eulerAngles.Y + 180, 0);
        host.Frames(2);
        Assert.False(line.gameObject.activeInHierarchy);
        Assert.False(plate.activeInHierarchy, "a plate left with nothing on it");
    }

    [Fact]
    public void A_room_is_named_the_first_time_it_is_entered_and_the_map_labels_the_rooms_visited()
    {
        Play(2);
        Assert.Equal(new[] { "Bedroom" }, Feedback.Visited);
        var plan = HousePlan.LoadDefault();
        var centres = RoomNames.Centres(plan);
        var player = Director.Player!.transform;

        player.position = new Vector3(centres["Kids room"].X, 0, centres["Kids room"].Y);
        host.Frames(2);
        Assert.True(Feedback.Room!.Shown);
        Assert.Equal("Kids room", Feedback.Room.Words.text);
        host.RunSeconds(HudFeedback.RoomSeconds + 0.1);
        Assert.False(Feedback.Room.Shown);

        player.position = new Vector3(centres["Bedroom"].X, 0, centres["Bedroom"].Y);
        host.Frames(2);
        Assert.False(Feedback.Room.Shown); // a room named once is not named again
        Assert.Equal(new[] { "Bedroom", "Kids room" }, Feedback.Visited);

        // On the map over the bedroom: the bedroom and the kids room beside it are named, the study is not yet.
        var map = Director.MiniMap!.GetComponent<MiniMapDisplay>()!;
        host.Frames(1);
        var shown = map.Rooms.Where(r => r.Label.gameObject.activeSelf).Select(r => r.Label.text).ToList();
        Assert.Contains("Bedroom", shown);
        Assert.DoesNotContain("Study", shown);
        Assert.DoesNotContain("Dining room", shown); // visited or not, it is off the map from here: named only when seen whole
    }
}
