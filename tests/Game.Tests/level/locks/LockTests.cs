/*
 * Checks LockSystem's three ways in: a digit code, a typed password and a question. LockRig builds
 * the panels, the lock and the clown once per test. The tests then open a sub-panel, fill its
 * field, press its OK method and read the result from the director's flags, the panels, the
 * controls and the clown. A right code or password sets a flag in LockarrayCheck, while a right
 * answer sets none. A wrong password or answer brings the clown and leaves the controls off.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.locks;

/// <summary>A level with the HUD's pin panel (four sub-panels and their fields), a padlock's lock and the clown.</summary>
sealed class LockRig : IDisposable
{
    public LevelRig Rig { get; }
    public LockSystem Lock { get; private set; } = null!;
    public GameObject PinPanel { get; private set; } = null!;
    public GameObject CodePanel { get; private set; } = null!;
    public EnemyScript Clown { get; }
    /// <summary>
    /// Two different spots, so a test can tell which one was used: Catch8 is expected on level 8
    /// and Catch on level 3.
    /// </summary>
    public static readonly Vector3 Catch = new(4, 0, 4), Catch8 = new(-6, 0, 9);

    public LockRig(int level)
    {
        Rig = LevelRig.Create(level, r =>
        {
            PinPanel = new GameObject("PinPanel");
            CodePanel = new GameObject("PinCodePanel");
            CodePanel.transform.SetParent(PinPanel.transform, false);
            // The order matters, because Sub finds these by child index: 0 holds the digit field,
            // 1 the password field and 3 the question field. Inserting or moving a name would
            // attach the fields to the wrong panels.
            foreach (var name in new[] { "Keypad", "Letters", "Spare", "Question" })
                new GameObject(name).transform.SetParent(CodePanel.transform, false);
            PinPanel.SetActive(false);
            CodePanel.SetActive(false);
            r.Hud.PinPanel = PinPanel;
            Lock = new GameObject("lock1") { tag = "Lock" }.AddComponent<LockSystem>();
            Lock.PinCodePanel = CodePanel;
            Lock.Code = Sub(0).AddComponent<Text>();
            Lock.AlphaCode = Sub(1).AddComponent<InputField>();
            Lock.QuestionAns = Sub(3).AddComponent<InputField>();
            // The rig sets its own code, passwords and answer, so these tests do not depend on the
            // values in the shipped locks file.
            Lock.KeypadCode = "417";
            Lock.Passwords = ["Marbleton", "marbleton", "MARBLETON"];
            Lock.Answer = "7";
            r.Director.tempEnemyPos = Primitive.Empty("Catch", null, Catch);
            r.Director.tempEnemyPos2 = Primitive.Empty("Catch8", null, Catch8);
        });
        // Placed away from both catch positions, so standing on one of them later proves it was
        // moved.
        Clown = Rig.Clown(new Vector3(20, 0, 20));
        // Runs one frame so the new components have started before a test calls them.
        Rig.Host.Frames(1);
    }

    public GameObject Sub(int i) => CodePanel.transform.GetChild(i).gameObject;

    public void Dispose() => Rig.Dispose();
}

public class LockSystemTests
{
    /// <summary>
    /// Two digits are a wrong code here, as the right one is 417. The next press, 4, only wipes the
    /// error, so 4, 1, 7 must be typed in full to give "417" rather than "4417".
    /// </summary>
    [Fact]
    public void A_digit_pressed_on_CodeError_clears_the_field_and_is_lost()
    {
        using var rig = new LockRig(3);
        rig.Lock.OpenPinPanel();
        foreach (var d in new[] { 9, 9 }) rig.Lock.SetCode(d);
        Assert.Equal("99", rig.Lock.Code!.text);
        rig.Lock.OKbtn();
        Assert.Equal(LockSystem.CodeError, rig.Lock.Code.text);

        rig.Lock.SetCode(4);
        Assert.Equal("", rig.Lock.Code.text);
        foreach (var d in new[] { 4, 1, 7 }) rig.Lock.SetCode(d);
        Assert.Equal("417", rig.Lock.Code.text);
        rig.Lock.OKbtn();
        // The digit code reports in entry 0 of the flags; the password uses entry 1.
        Assert.True(rig.Rig.Director.LockarrayCheck[0]);
        Assert.False(rig.CodePanel.activeSelf);
        Assert.True(rig.Rig.Controls.enabled);
    }

    /// <summary>
    /// The typed text is matched exactly: other mixes of capitals fail, and so does a space before
    /// or after, as nothing is trimmed.
    /// </summary>
    [Theory]
    [InlineData("Marbleton", true)]
    [InlineData("marbleton", true)]
    [InlineData("MARBLETON", true)]
    [InlineData("MarbleTon", false)]
    [InlineData("mARBLETON", false)]
    [InlineData("Marbleton ", false)]
    [InlineData(" Marbleton", false)]
    [InlineData("", false)]
    public void The_password_opens_only_in_its_three_exact_forms(string typed, bool opens)
    {
        using var rig = new LockRig(3);
        // The outer panel is switched on by hand, so finding it off afterwards shows that the OK
        // method closed it.
        rig.PinPanel.SetActive(true);
        rig.Lock.OpenAlfapasswordPanel();
        Assert.True(rig.Sub(1).activeSelf);
        Assert.False(rig.Rig.Controls.enabled);
        rig.Lock.AlphaCode!.text = typed;
        rig.Lock.OKAphapassbtn();

        Assert.Equal(opens, rig.Rig.Director.LockarrayCheck[1]);
        Assert.False(rig.PinPanel.activeSelf);
        // A wrong password hides only the outer panel. The inner one keeps its own active state,
        // though it cannot be seen under a hidden parent.
        Assert.Equal(opens, !rig.CodePanel.activeSelf);
        Assert.Equal(opens, rig.Rig.Controls.enabled);
        Assert.Equal(!opens, rig.Clown.gameObject.activeSelf);
        // On success the typed text is left in the field; on failure the error message replaces
        // it.
        Assert.Equal(opens ? typed : LockSystem.CodeError, rig.Lock.AlphaCode.text);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(3, false)]
    public void A_wrong_answer_puts_the_clown_at_the_levels_catch_position(int level, bool levelEight)
    {
        using var rig = new LockRig(level);
        rig.PinPanel.SetActive(true);
        rig.Lock.OpenQuestionPanel();
        Assert.True(rig.Sub(3).activeSelf);
        rig.Lock.QuestionAns!.text = "8";
        rig.Lock.OKquesbtn();

        Assert.Equal(LockSystem.CodeError, rig.Lock.QuestionAns.text);
        Assert.True(rig.Clown.gameObject.activeSelf);
        Assert.Equal(levelEight ? LockRig.Catch8 : LockRig.Catch, rig.Clown.transform.position);
        Assert.False(rig.PinPanel.activeSelf);
        // activeSelf ignores the parent, so this is true although the panel around it has just
        // been hidden.
        Assert.True(rig.CodePanel.activeSelf);
        Assert.False(rig.Rig.Controls.enabled);
        Assert.DoesNotContain(true, rig.Rig.Director.LockarrayCheck);
    }

    [Fact]
    public void A_right_answer_closes_the_panel_grows_the_controls_and_sets_no_flag()
    {
        using var rig = new LockRig(3);
        // Starts at zero so that the growth back to full size can be seen. After 0.3 s the scale
        // must be exactly one, not merely close to it.
        rig.Rig.Controls.transform.localScale = Vector3.Zero;
        rig.PinPanel.SetActive(true);
        rig.Lock.OpenQuestionPanel();
        rig.Lock.QuestionAns!.text = "7";
        rig.Lock.OKquesbtn();

        Assert.False(rig.CodePanel.activeSelf);
        Assert.False(rig.Sub(3).activeSelf);
        Assert.False(rig.PinPanel.activeSelf);
        Assert.True(rig.Rig.Controls.enabled);
        Assert.False(rig.Clown.gameObject.activeSelf);
        // Unlike the digit code and the password, a right answer leaves no mark in the flags.
        Assert.DoesNotContain(true, rig.Rig.Director.LockarrayCheck);
        rig.Rig.Host.RunSeconds(0.3);
        Assert.Equal(Vector3.One, rig.Rig.Controls.transform.localScale);
    }

    [Theory]
    [InlineData("Mainkey", "key h")]
    [InlineData("Book", "key nhi h")]
    [InlineData(null, "key nhi h")]
    public void KeyLockcheck_tells_whether_the_levels_first_item_is_the_main_key(string? first, string line)
    {
        using var rig = new LockRig(3);
        rig.Rig.World.Engine.MakeCurrent();
        // The levels are counted from zero, so index 2 is level 3, the one this rig runs. A null
        // name stands for a level with no items, which must give the same line as a wrong first
        // item.
        rig.Rig.Director.levels[2].ItemInLevel = first is null ? [] : [new GameObject(first)];
        rig.Lock.KeyLockcheck();
        Assert.Equal(line, rig.Rig.Host.LogTexts.Last());
    }
}
