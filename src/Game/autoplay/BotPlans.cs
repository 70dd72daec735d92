using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// How the walkthrough bot plays each level: the order of the level's design (docs/levels.md),
/// each piece turned into steps from the level's data when the bot reaches it, so every position,
/// code and answer comes from the content the level was built from.
/// </summary>
public static class BotPlans
{
    /// <summary>Where the bot stands in the hall to work the main door, and the leaf it looks at.</summary>
    public static readonly Vector3 MainDoorStand = new(22.8f, 0, 1.9f);
    public static readonly Vector3 Porch = new(22f, 0, -2f);

    /// <summary>The clues by their ids in the clue content.</summary>
    public const string HallClock = "hallClock", KitchenNote = "kitchenNote";

    public static IEnumerable<BotStep> For(int level, GamePlayHandler director)
    {
        var k = new LevelKnowledge(level, director);
        // The seed picks how long the bot looks about first, so each seed meets the clown's patrol at
        // another point of its round (level 1 has no patrol to meet).
        if (level != 1) yield return new Pause(MathF.Round(Rand.Range(0f, 6f), 1));
        var steps = level switch
        {
            1 => LevelOne(director),
            2 => Seq(Grab(k, ObjectNames.Scissors), RopeScene(), Grab(k, PlayerManager.SmallKeyName), FreeFriend(k), Goal(k)),
            3 => Seq(Grab(k, PlayerManager.SmallKeyName), FreeFriend(k), Goal(k), BringFriendIn(k)),
            4 => Seq(Read(k, HallClock), Padlock(k, "lock1"), Grab(k, PlayerManager.SmallKeyName), FreeFriend(k), Goal(k)),
            5 => Seq(Grab(k, PlayerManager.PaintingName), Grab(k, PlayerManager.SmallKeyName), FreeFriend(k), Padlock(k, "lock2"), Goal(k)),
            6 => Seq(Grab(k, PlayerManager.SmallKeyName), FreeFriend(k), Padlock(k, "lock3"), Goal(k)),
            7 => Seq(Grab(k, ObjectNames.Doll), Read(k, KitchenNote), KeypadDoor(k), Grab(k, ObjectNames.MusicBox), Grab(k, ObjectNames.Candle), Goal(k)),
            8 => Seq(Grab(k, PlayerManager.BookName), Goal(k)),
            9 => Seq(Read(k, HallClock), Padlock(k, "lock1"), Goal(k)),
            10 => Seq(Grab(k, PlayerManager.PaintingName), Read(k, KitchenNote), KeypadDoor(k), Grab(k, ObjectNames.MainKey), Padlock(k, "lock2"), Goal(k)),
            _ => [],
        };
        foreach (var s in steps) yield return s;
        // Whatever is left, the level ends by itself (its clock or its clown).
        yield return new BotWait("the level to end");
    }

    static IEnumerable<BotStep> Seq(params IEnumerable<BotStep>[] parts)
    {
        foreach (var part in parts)
            foreach (var s in part) yield return s;
    }

    /// <summary>Level 1: walk to the main door, open it, step out and be caught.</summary>
    static IEnumerable<BotStep> LevelOne(GamePlayHandler director)
    {
        var leaf = GameObject.Find(HouseBuilder.MainRightName);
        var closed = leaf?.transform.localRotation ?? Quaternion.Identity;
        yield return new WalkTo(MainDoorStand, 0.3f);
        yield return new LookAtPoint("the main door", () => LeafCentre(leaf));
        yield return new PressButton(ChangeDot.DoorInput, () =>
            (director.BoyEnemy.IsAlive() && director.BoyEnemy.activeInHierarchy)
            || (leaf.IsAlive() && MathX.Angle(leaf.transform.localRotation, closed) > 5f));
        var waited = 0f;
        yield return new BotWait("the door to swing open", () => (waited += Time.deltaTime) > 1.6f);
        yield return new WalkTo(Porch, 0.5f);
        yield return new BotWait("the clown");
    }

    static Vector3 LeafCentre(GameObject? pivot)
    {
        if (!pivot.IsAlive()) return MainDoorStand + new Vector3(0, 1.2f, -2f);
        var t = pivot.transform;
        var leaf = t.childCount > 0 ? t.GetChild(0) : t;
        return new Vector3(leaf.position.X, 1.25f, leaf.position.Z);
    }

    static UIManager? Hud => UIManager.Instance;

    static float EyeHeight(GamePlayHandler d)
        => d.Player.IsAlive() && d.Player.transform.childCount > 0 ? d.Player.transform.GetChild(0).localPosition.Y : 1.6f;

    static Vector3 PlayerAt(GamePlayHandler d) => d.Player.IsAlive() ? d.Player.transform.position : Vector3.Zero;

    // ---- items ----

    /// <summary>Walks onto an item, waits for the grab button and clicks it.</summary>
    static IEnumerable<BotStep> Grab(LevelKnowledge k, string name)
    {
        var item = k.Item(name);
        if (item is null) { Debug.LogWarning($"bot: no {name} to take on level {k.Level}"); yield break; }
        var at = item.transform.position with { Y = 0 };
        if (NavMesh.SamplePosition(at, out var hit, 1.5f)) at = hit.position;
        var manager = k.Director.Player?.GetComponent<PlayerManager>();
        yield return new WalkTo(at, 0.5f, dwell: 3f, what: name);
        yield return new BotWait($"the grab button at {name}", () => manager?.grabItem == true && Shown(Hud?.PickObjbtn), timeout: 3f);
        if (manager?.grabItem != true)
        {
            // Not inside its volume yet: step onto the item itself.
            yield return new WalkTo(item.transform.position with { Y = 0 }, 0.2f, dwell: 3f, what: name + " itself");
            yield return new BotWait($"the grab button at {name}", () => manager?.grabItem == true && Shown(Hud?.PickObjbtn), timeout: 3f);
        }
        yield return new ClickOn("the grab button", () => Hud?.PickObjbtn);
        yield return new BotWait($"{name} to be taken", () => !item.IsAlive() || !item.activeInHierarchy, timeout: 2f);
        if (name == PlayerManager.BookName) foreach (var s in Answer(k, k.Locks.answer)) yield return s;
        if (name == PlayerManager.PaintingName)
            // Read the note while it is up.
            yield return new BotWait("the password note", () => Shown(manager?.ShowPassword), timeout: 3f);
    }

    /// <summary>Level 2: the rope scene plays after the first grab; the bot stands through it.</summary>
    static IEnumerable<BotStep> RopeScene()
    {
        yield return new Pause(6.5f);
    }

    // ---- clues ----

    /// <summary>Walks to a clue prop and looks at it until the clue is read (noted in the clue book).</summary>
    static IEnumerable<BotStep> Read(LevelKnowledge k, string clue)
    {
        var prop = LevelKnowledge.All<ClueNote>().FirstOrDefault(c => c.Id == clue)?.gameObject;
        if (prop is null) { Debug.LogWarning($"bot: no clue {clue} in the house"); yield break; }
        var stand = LevelKnowledge.StandBeside(prop, PlayerAt(k.Director), 1.6f, EyeHeight(k.Director));
        if (stand is null) { Debug.LogWarning($"bot: nowhere to stand to read {clue}"); yield break; }
        yield return new WalkTo(stand.Value, 0.3f, dwell: 2f, what: clue);
        yield return new LookAtPoint(clue, () => LevelKnowledge.Centre(prop));
        yield return new BotWait("the clue " + clue + " to be read", () => ClueBook.Has(clue), timeout: 2f);
    }

    // ---- padlocks ----

    static IEnumerable<BotStep> Padlock(LevelKnowledge k, string name)
    {
        var padlock = k.Padlock(name);
        if (padlock is null) { Debug.LogWarning($"bot: no padlock {name} on level {k.Level}"); yield break; }
        var stand = LevelKnowledge.StandBeside(padlock, PlayerAt(k.Director), 1.4f, EyeHeight(k.Director));
        if (stand is null) { Debug.LogWarning($"bot: nowhere to stand at padlock {name}"); yield break; }
        var centre = LevelKnowledge.Centre(padlock);
        yield return new WalkTo(stand.Value, 0.25f, dwell: 6f, what: "padlock " + name);
        yield return new LookAtPoint("padlock " + name, () => centre);
        var panel = Hud?.PinPanel;
        yield return new PressButton(ChangeDot.LockInput, () => Shown(panel), () => centre);
        var pins = panel.IsAlive() ? panel.GetComponent<LockSystem>() : null;
        var steps = name switch
        {
            "lock1" => Keypad(pins?.PinCodePanel, ObjectNames.Keypad, k.Locks.keypadCode),
            "lock2" => Letters(pins, k.Locks.passwords.FirstOrDefault() ?? ""),
            _ => Answer(k, k.Locks.answer),
        };
        foreach (var s in steps) yield return s;
        yield return new BotWait("the padlock to open", () => !Shown(panel), timeout: 3f);
        // The padlocked door: give it time to swing.
        yield return new Pause(1.5f);
    }

    /// <summary>Clicks the digits of a code and OK on a keypad group.</summary>
    static IEnumerable<BotStep> Keypad(GameObject? card, string group, string code)
    {
        GameObject? Button(string n)
        {
            if (!card.IsAlive()) return null;
            var root = group.Length > 0 ? card.transform.Find(group) : card.transform;
            return root is null ? null : Deep(root, n)?.gameObject;
        }
        // A player reads the panel first and looks at the code before trying it.
        yield return new Pause(1f);
        foreach (var c in code) yield return new ClickOn("digit " + c, () => Button(ObjectNames.Digit(c - '0')));
        yield return new Pause(1f);
        yield return new ClickOn("OK", () => Button(ObjectNames.Ok));
    }

    static IEnumerable<BotStep> Letters(LockSystem? pins, string word)
    {
        var field = pins?.AlphaCode;
        yield return new Pause(1f);
        yield return new ClickOn("the password field", () => field?.gameObject);
        yield return new TypeText(word, () => field?.isFocused == true);
        yield return new Pause(1f);
        yield return new ClickOn("Try it", () => field?.transform.parent?.Find(ObjectNames.Ok)?.gameObject);
    }

    /// <summary>The question panel: click its field, type the answer, click Answer.</summary>
    static IEnumerable<BotStep> Answer(LevelKnowledge k, string answer)
    {
        var pins = Hud?.PinPanel is { } p && p.IsAlive() ? p.GetComponent<LockSystem>() : null;
        var field = pins?.QuestionAns;
        yield return new BotWait("the question", () => field.IsAlive() && field.gameObject.activeInHierarchy, timeout: 4f);
        yield return new Pause(1.5f);
        yield return new ClickOn("the answer field", () => field?.gameObject);
        yield return new TypeText(answer, () => field?.isFocused == true);
        yield return new Pause(1f);
        yield return new ClickOn("Answer", () => field?.transform.parent?.Find(ObjectNames.Ok)?.gameObject);
    }

    // ---- doors ----

    /// <summary>The keypad door: stand in its volume facing it, click the HUD's pin button, enter the door code.</summary>
    static IEnumerable<BotStep> KeypadDoor(LevelKnowledge k)
    {
        var door = k.KeypadDoor();
        if (door is null) { Debug.LogWarning($"bot: no keypad door on level {k.Level}"); yield break; }
        var volume = door.transform.position with { Y = 0 };
        // Facing it is a heading between 0 and 10 degrees: stand a little south of the volume's middle.
        var stand = volume - new Vector3(0, 0, 0.6f);
        if (NavMesh.SamplePosition(stand, out var hit, 0.5f)) stand = hit.position;
        yield return new WalkTo(stand, 0.25f, dwell: 8f, what: "the keypad door");
        yield return new Face(5f);
        yield return new BotWait("the pin button", () => Shown(Hud?.PinButton), timeout: 3f);
        yield return new ClickOn("the pin button", () => Hud?.PinButton);
        var card = door.PinCodePanel;
        yield return new BotWait("the door keypad", () => Shown(card), timeout: 3f);
        foreach (var s in Keypad(card, "", k.Locks.doorCode)) yield return s;
        yield return new Pause(0.5f);
        yield return new ClickOn("close the keypad", () => Shown(card) ? Deep(card!.transform, ObjectNames.Close)?.gameObject : null);
        yield return new Pause(2.5f);
    }

    /// <summary>The key door by the friend: walk into its volume with the key and wait for it to open and the friend to follow.</summary>
    static IEnumerable<BotStep> FreeFriend(LevelKnowledge k)
    {
        var friend = k.Director.Friend;
        var near = friend.IsAlive() ? friend.transform.position : k.Director.CurrentLevel?.FriendPos?.position ?? PlayerAt(k.Director);
        var door = k.KeyDoorNear(near);
        if (door is null) { Debug.LogWarning($"bot: no key door on level {k.Level}"); yield break; }
        // The volume's middle is the doorway's (its object sits at the hinge).
        var volume = door.GetComponent<Collider>();
        var at = (volume is not null ? volume.bounds.center : door.transform.position) with { Y = 0 };
        var leaf = door.LookedDoor;
        var shut = leaf.IsAlive() ? leaf.transform.localRotation : Quaternion.Identity;
        yield return new WalkTo(at, 0.8f, dwell: 5f, what: "the key door");
        yield return new BotWait("the key door to open", () => leaf.IsAlive() && MathX.Angle(leaf.transform.localRotation, shut) > 45f, timeout: 6f);
        var follower = friend.IsAlive() ? friend.GetComponent<CompanionAi>() : null;
        yield return new BotWait("the friend to follow", () => follower is null || follower.enabled, timeout: 4f);
        foreach (var s in WaitForFriend(k, 3f)) yield return s;
    }

    /// <summary>Waits until the friend is close, so it walks along on the next leg.</summary>
    static IEnumerable<BotStep> WaitForFriend(LevelKnowledge k, float within)
    {
        var friend = k.Director.Friend;
        if (!friend.IsAlive()) yield break;
        var player = k.Director.Player;
        bool Near() => !player.IsAlive() || Vector3.Distance(friend.transform.position, player.transform.position) < CompanionAi.StandWithin + within;
        // Between ten and fifteen units the friend keeps doing what it did, and a freed friend was
        // standing: go within its walking distance so it sets off.
        if (player.IsAlive() && Vector3.Distance(friend.transform.position, player.transform.position) >= CompanionAi.WalkBeyond - 1f)
            yield return new WalkTo(friend.transform.position, CompanionAi.WalkBeyond - 3f, dwell: 3f, what: "the friend");
        yield return new BotWait("the friend", Near, timeout: 10f);
    }

    /// <summary>
    /// Level 3 ends when the friend comes into the garage's volume too; it stops five units short
    /// of the player, so the player steps on past the volume and lets the friend walk into it.
    /// </summary>
    static IEnumerable<BotStep> BringFriendIn(LevelKnowledge k)
    {
        var end = GameObject.Find(ObjectNames.Level3End);
        var friend = k.Director.Friend;
        if (!end.IsAlive() || !friend.IsAlive()) yield break;
        var centre = end.transform.position with { Y = 0 };
        var from = friend.transform.position - centre;
        from.Y = 0;
        var away = from.LengthSquared() > 1e-4f ? -Vector3.Normalize(from) : Vector3.UnitZ;
        var beyond = centre + away * (CompanionAi.StandWithin - 0.5f);
        if (NavMesh.SamplePosition(beyond, out var hit, 1f)) beyond = hit.position;
        yield return new WalkTo(beyond, 0.3f, dwell: 8f, what: "past the garage volume");
        yield return new BotWait("the friend to come in", timeout: 15f);
    }

    static IEnumerable<BotStep> Goal(LevelKnowledge k)
    {
        if (k.Goal() is not { } goal) { Debug.LogWarning($"bot: no goal on level {k.Level}"); yield break; }
        yield return new WalkTo(goal, 0.5f, dwell: 6f, what: "the goal");
    }

    static bool Shown(GameObject? go) => go.IsAlive() && go.activeInHierarchy;

    /// <summary>The first descendant of that name, depth first.</summary>
    static Transform? Deep(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child;
            if (Deep(child, name) is { } found) return found;
        }
        return null;
    }
}

/// <summary>Turns the body to a heading and holds still.</summary>
public sealed class Face : BotStep
{
    readonly float yaw;
    int steady;

    public Face(float yaw) { this.yaw = yaw; }

    public override float Timeout => 5f;
    public override string Describe() => $"face {yaw:0}°";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        // Finer than the bot's usual degree: the keypad door wants a heading strictly inside a ten-degree window.
        var error = MathX.WrapSigned(yaw - player.transform.eulerAngles.Y);
        Engine.Current.VirtualInput.SetAxis("Mouse X", Math.Clamp(error / 25f, -1f, 1f));
        Engine.Current.VirtualInput.SetAxis("Mouse Y", 0);
        steady = MathF.Abs(error) < 2f ? steady + 1 : 0;
        if (steady >= 3) Done = true;
    }
}
