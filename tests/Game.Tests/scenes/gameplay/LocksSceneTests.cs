/*
 * Loads the real gameplay scene with a fresh progress record and tries the three padlocks: where
 * they hang, whether a look finds them, and how their panels take clicks, keys and typed text.
 * Enter prepares the records and the chosen level, loads the scene, waits for the opening shot to
 * end and returns a Run, which gives short access to the host and the HUD and disposes the world.
 * A test opens a panel through the padlock's own LockSystem and reads the fields through the
 * HUD's, since both work on the same panel. After opening a panel the tests run two frames before
 * sending clicks or keys.
 */
using System.Numerics;
using System.Text;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.scenes.gameplay;

/// <summary>The padlocks and the HUD's code panel as the real gameplay scene authors them.</summary>
public class LocksSceneTests
{
    /// <summary>
    /// Owns the world: disposing the Run disposes it. Ui and HudLock are looked up at each use, so
    /// they throw or give null until the scene has been loaded.
    /// </summary>
    sealed class Run : IDisposable
    {
        public required TestWorld World;
        public HeadlessHost Host => World.Host;
        public UIManager Ui => UIManager.Instance!;
        public LockSystem HudLock => Ui.PinPanel!.GetComponent<LockSystem>()!;
        public void Dispose() => World.Dispose();
    }

    static Run Enter(int level)
    {
        var world = new TestWorld();
        var ads = AdRig.Create(world);
        ads.Game.Gdata = SharedRecords.Progress;
        // The level is chosen through the game record here, not by a boot option, so it must be
        // set before the scene loads.
        ads.Game.LevelSelected = level;
        new GameObject("Saver").AddComponent<PersistentDataManager>().gameData = SharedRecords.Progress;
        world.Host.Frames(1);
        SharedRecords.Progress.FirstRunReset();
        GameBoot.RegisterScenes(world.Engine);
        // These two scenes get empty builders, as the tests need nothing from them.
        world.Scene(SceneNames.Loading, () => { });
        world.Scene(SceneNames.MainMenu, () => { });
        world.Host.LoadScene(SceneNames.GamePlay, settleFrames: 2);
        var run = new Run { World = world };
        Assert.True(run.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        return run;
    }

    /// <summary>
    /// A padlock that is switched off counts as missing, so null means that nothing hangs there for
    /// the player to see.
    /// </summary>
    static GameObject? Padlock(string name) =>
        GameObject.FindGameObjectsWithTag("Lock").FirstOrDefault(g => g.name == name && g.activeInHierarchy);

    [Theory]
    [InlineData(4, "lock1")]
    [InlineData(5, "lock2")]
    [InlineData(6, "lock3")]
    [InlineData(9, "lock1")]
    public void Each_padlock_hangs_on_its_own_levels_only(int level, string shown)
    {
        using var r = Enter(level);
        foreach (var name in LocksFile.PadlockNames)
        {
            var padlock = Padlock(name);
            Assert.Equal(name == shown, padlock is not null);
            if (padlock is null) continue;
            Assert.Equal(LayerMask.Interactable, padlock.layer);
            // The padlock and the HUD must share one panel. The other tests depend on it when they
            // open the panel through the padlock and read the result through HudLock.
            Assert.Same(r.HudLock.PinCodePanel, padlock.GetComponent<LockSystem>()!.PinCodePanel);
        }
    }

    /// <summary>
    /// A look from the player's side at any part of the padlock a player sees, its shackle and the
    /// edges of its body included, finds the padlock and not the door behind it.
    /// Points are in the padlock's own units: its body is the unit cube, the shackle's bar at y 1.
    /// </summary>
    [Theory]
    [InlineData(4, "lock1")]
    [InlineData(5, "lock2")]
    [InlineData(6, "lock3")]
    public void A_look_at_the_shackle_or_the_edge_of_the_padlock_finds_the_padlock(int level, string name)
    {
        using var r = Enter(level);
        var padlock = Padlock(name)!;
        var t = padlock.transform;
        // The sign of the local Z tells on which face of the door the padlock hangs, and the look
        // has to start on that side. A Z of 0.05 gives 1 and -0.05 gives -1; at exactly 0 the ray
        // would start straight above its target.
        var side = MathF.Sign(t.localPosition.Z);
        foreach (var aim in new[] { new Vector3(0, 1.0f, 0), new Vector3(0.3f, 0.8f, 0), new Vector3(0.6f, 0, 0), new Vector3(-0.6f, -0.4f, 0), new Vector3(0, -0.6f, 0) })
        {
            var target = t.TransformPoint(aim);
            // The 15 is in the padlock's units and shrinks with its scale: at a depth of 0.1 it is
            // 1.5 in the world. The 0.2 is added after the transform, so it is a world length and
            // makes the look come slightly from above.
            var from = t.TransformPoint(aim + new Vector3(0, 0, side * 15f)) + new Vector3(0, 0.2f, 0);
            Assert.True(Physics.Raycast(from, Vector3.Normalize(target - from), out var hit, 3f), $"nothing at {aim}");
            // The ray reports the nearest thing it meets, so a leaf or frame in front of the
            // padlock would show up here under its own name.
            Assert.Equal(name, hit.collider.gameObject.name);
        }
    }

    [Fact]
    public void The_keypad_takes_clicks_and_number_keys_and_opens_lock1()
    {
        using var r = Enter(4);
        Padlock("lock1")!.GetComponent<LockSystem>()!.OpenPinPanel();
        r.World.Engine.MakeCurrent();
        // Clicks are counted by the clip's name, so the clips have to be filled in before the
        // first count.
        GameClips.FillHolder(new GameObject("Clips").AddComponent<AudioClipsSource>());
        r.Host.Frames(2);
        Assert.True(r.Ui.PinPanel!.activeInHierarchy);
        int Clicks() => r.Host.Audio.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip == GameClips.ButtonClick.name);
        // The host's audio events add up over the whole run, so the test compares against this
        // starting count: three digits, three more clicks.
        var clicks = Clicks();

        r.Host.Click("Panels/PinPanel/PinCodePanel/Keypad/Digit4");
        r.Host.PressKey(KeyCode.Keypad1);
        r.Host.PressKey(KeyCode.Keypad9);
        Assert.Equal("419", r.HudLock.Code!.text);
        Assert.Equal(clicks + 3, Clicks());
        // Backspace turns 419 into 41, the 7 makes it 417, and Return tries that.
        r.Host.PressKey(KeyCode.Backspace);
        r.Host.PressKey(KeyCode.Alpha7);
        Assert.Equal("417", r.HudLock.Code.text);
        r.Host.PressKey(KeyCode.Return);

        Assert.True(GamePlayHandler.instance!.LockarrayCheck[0]);
        Assert.False(r.Ui.PinPanel.activeSelf);
        Assert.True(GamePlayHandler.instance.ControlUi!.GetComponent<Canvas>()!.enabled);
    }

    [Fact]
    public void The_padlock_keypad_has_a_Del_key_that_erases_one_digit_by_click_or_by_the_erase_key_as_bound()
    {
        using var r = Enter(4);
        Padlock("lock1")!.GetComponent<LockSystem>()!.OpenPinPanel();
        r.Host.Frames(2);
        const string del = "Panels/PinPanel/PinCodePanel/Keypad/Back";
        foreach (var k in new[] { KeyCode.Alpha4, KeyCode.Alpha1, KeyCode.Alpha9, KeyCode.Alpha5 }) r.Host.PressKey(k);

        r.Host.Click(del); // without a keyboard a slip is mended here, not by a wrong try and the clown
        Assert.Equal("419", r.HudLock.Code!.text);
        r.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("41", r.HudLock.Code.text);

        // The erase key is changed while the panel is open. From the next frame Backspace must
        // leave 41 alone, Delete must shorten it to 4, and the label on the Del key must show the
        // new binding.
        Assert.True(r.World.Engine.Bindings.TryRebind(Controls.Erase, KeyCode.Delete, out var why), why);
        r.Host.Frames(1);
        r.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("41", r.HudLock.Code.text);
        r.Host.PressKey(KeyCode.Delete);
        Assert.Equal("4", r.HudLock.Code.text);
        Assert.Equal(UiKit.KeyLabel(KeyCode.Delete), r.Host.Find(del + "/Key/Text")!.GetComponent<Text>()!.text);

        // Enter after an erase tries the code; it does not press Del again.
        foreach (var k in new[] { KeyCode.Alpha1, KeyCode.Alpha7, KeyCode.Alpha9, KeyCode.Delete, KeyCode.Return }) r.Host.PressKey(k);
        // The field held 4, so 1, 7 and 9 make 4179, Delete brings it back to 417 and Return tries
        // it. Had Return erased a digit instead, the slot would still be false, and the message
        // shows what the field held.
        Assert.True(GamePlayHandler.instance!.LockarrayCheck[0], $"the code field says {r.HudLock.Code.text}");
    }

    [Theory]
    [InlineData(5, "lock2")]
    [InlineData(6, "lock3")]
    public void A_typed_answer_goes_straight_into_the_open_panel_Enter_tries_it_and_Esc_leaves(int level, string name)
    {
        using var r = Enter(level);
        var padlock = Padlock(name)!.GetComponent<LockSystem>()!;
        void Open() { if (name == "lock2") padlock.OpenAlfapasswordPanel(); else padlock.OpenQuestionPanel(); }
        // The password is recorded in slot 1 and the question in QuestionSolved. With this and
        // Open, both locks can go through the same steps.
        bool Opened() => name == "lock2" ? GamePlayHandler.instance!.LockarrayCheck[1] : r.HudLock.QuestionSolved;

        Open();
        r.Host.Frames(2);
        // Leaving must not count as an answer, and the second Open shows that the panel can be
        // used again afterwards.
        r.Host.PressKey(KeyCode.Escape);
        Assert.False(r.Ui.PinPanel!.activeSelf, "Esc did not leave the panel");
        Assert.False(Opened());

        Open();
        r.Host.Frames(2);
        r.Host.Type(name == "lock2" ? LocksFile.LoadDefault().passwords[0] : LocksFile.LoadDefault().answer); // no click on the field first
        r.Host.PressKey(KeyCode.Return);
        Assert.True(Opened(), "the typed answer was not tried");
        Assert.False(r.Ui.PinPanel.activeSelf);
    }

    [Fact]
    public void The_question_panel_asks_the_authored_question_and_takes_a_typed_answer()
    {
        using var r = Enter(6);
        Padlock("lock3")!.GetComponent<LockSystem>()!.OpenQuestionPanel();
        r.Host.Frames(2);
        var ask = r.HudLock.PinCodePanel!.transform.Find("Question/Ask")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(LocksFile.LoadDefault().question, ask.text);
        r.Host.Click("Panels/PinPanel/PinCodePanel/Question/QuestionAns");
        r.Host.Type(LocksFile.LoadDefault().answer);
        r.Host.Click("Panels/PinPanel/PinCodePanel/Question/OK");
        Assert.False(r.Ui.PinPanel!.activeSelf);
        // The lock3 answer must leave the slots of the other two locks untouched.
        Assert.DoesNotContain(true, GamePlayHandler.instance!.LockarrayCheck);
    }

    [Fact]
    public void A_wrong_answer_shows_CodeError_whole_in_the_short_answer_field_which_still_takes_only_its_few_characters()
    {
        using var r = Enter(6);
        Padlock("lock3")!.GetComponent<LockSystem>()!.OpenQuestionPanel();
        r.Host.Frames(2);
        var field = r.HudLock.QuestionAns!;
        var limit = field.characterLimit;
        // The limit has to be shorter than the error text, or the test would prove nothing: a text
        // that fits is shown whole anyway.
        Assert.InRange(limit, 1, LockSystem.CodeError.Length - 1);
        r.Host.Click("Panels/PinPanel/PinCodePanel/Question/QuestionAns");
        r.Host.Type("123456789");
        // Typing stops at the limit: with a limit of 3, the nine keys would leave 123.
        Assert.Equal("123456789"[..limit], field.text);
        r.Host.Click("Panels/PinPanel/PinCodePanel/Question/OK");

        Assert.Equal(LockSystem.CodeError, field.text);
        // Showing the longer error must not widen the field for the next answer.
        Assert.Equal(limit, field.characterLimit);
    }
}
