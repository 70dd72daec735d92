using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.captions;

/// <summary>
/// The caption strip as it runs: a camera at head height looking down +Z, the shipped caption
/// table, and sounds started on sources placed around the camera.
/// </summary>
public sealed class CaptionRig : IDisposable
{
    public TestWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public CaptionStrip Strip { get; private set; } = null!;
    public Transform View { get; private set; } = null!;

    public CaptionRig(bool captionsOn = true)
    {
        World.Engine.MakeCurrent();
        if (captionsOn) PlayerPrefs.SetInt(CaptionStrip.PrefKey, 1);
        World.Load("CaptionsFixture", () =>
        {
            var cam = new GameObject("View");
            cam.transform.position = new Vector3(0, 1.6f, 0);
            cam.AddComponent<Camera>();
            View = cam.transform;
            Strip = CaptionStrip.Build();
        });
    }

    /// <summary>Starts a clip of that name on a source at <paramref name="at"/>, as the game's sources do.</summary>
    public void Sound(string clip, Vector3 at, float volume = 1f)
    {
        World.Engine.MakeCurrent();
        var go = new GameObject("Source " + clip) { };
        go.transform.position = at;
        go.AddComponent<AudioSource>().PlayOneShot(new AudioClip(clip, new float[441]), volume);
    }

    public IReadOnlyList<string> Shown => Strip.Shown;
    public Text LineText(int slot) => Strip.Texts[slot];
    public bool SlotUp(int slot) => Strip.Slots[slot].gameObject.activeSelf;

    public void Dispose() => World.Dispose();
}

public class CaptionTests
{
    static readonly Vector3 Head = new(0, 1.6f, 0);

    [Theory]
    [InlineData(0f, 0f, 0f, 6f, "ahead", CaptionArrow.None)]
    [InlineData(0f, 2.5f, 0f, 6f, "ahead", CaptionArrow.None)] // off the middle but in the picture
    [InlineData(0f, -6f, 0f, 0f, "to your left", CaptionArrow.Left)]
    [InlineData(0f, 6f, 0f, 0f, "to your right", CaptionArrow.Right)]
    [InlineData(0f, 0f, 0f, -6f, "behind you", CaptionArrow.Down)]
    [InlineData(0f, 3f, 0f, -6f, "behind you", CaptionArrow.Down)]
    [InlineData(0f, 0f, 7.5f, 3f, "ahead", CaptionArrow.Up)] // ahead, but high over the top of the picture
    [InlineData(90f, 6f, 0f, 0f, "ahead", CaptionArrow.None)] // turned right: +X is ahead
    [InlineData(90f, 0f, 0f, 6f, "to your left", CaptionArrow.Left)]
    [InlineData(90f, 0f, 0f, -6f, "to your right", CaptionArrow.Right)]
    [InlineData(-90f, 6f, 0f, 0f, "behind you", CaptionArrow.Down)]
    public void The_laugh_says_where_the_clown_is_as_the_player_faces(float yaw, float x, float up, float z, string words, CaptionArrow arrow)
    {
        using var rig = new CaptionRig();
        rig.View.localEulerAngles = new Vector3(0, yaw, 0);
        rig.Sound("clown laugh", Head + new Vector3(x, up, z));
        Assert.Equal(new[] { $"[the clown laughs, {words}]" }, rig.Shown);
        Assert.Equal(new[] { arrow }, rig.Strip.ShownArrows);
        var slot = CaptionStrip.MaxLines - 1; // one line sits in the lowest slot
        Assert.Equal($"[the clown laughs, {words}]", rig.LineText(slot).text);
        Assert.Equal(arrow != CaptionArrow.None, rig.Strip.Arrows[slot].gameObject.activeSelf);
        var turn = rig.Strip.Arrows[slot].transform.localEulerAngles.Z - CaptionDirection.Turn(arrow);
        Assert.Equal(0f, ((turn % 360f) + 540f) % 360f - 180f, 1); // the same turn, however the angles are written
    }

    [Fact]
    public void Captions_are_off_by_default_and_follow_the_key_live()
    {
        using var rig = new CaptionRig(captionsOn: false);
        rig.Sound("door creak", Head);
        rig.Host.Frames(1);
        Assert.Empty(rig.Shown);
        Assert.DoesNotContain(Enumerable.Range(0, CaptionStrip.MaxLines), rig.SlotUp);

        PlayerPrefs.SetInt(CaptionStrip.PrefKey, 1);
        rig.Sound("door creak", Head);
        rig.Host.Frames(1);
        Assert.Equal(new[] { "[door creaks]" }, rig.Shown);
        Assert.True(rig.SlotUp(CaptionStrip.MaxLines - 1));

        // Switched off while a line is up: it goes at once, and nothing new comes.
        PlayerPrefs.SetInt(CaptionStrip.PrefKey, 0);
        rig.Host.Frames(1);
        Assert.Empty(rig.Shown);
        Assert.False(rig.SlotUp(CaptionStrip.MaxLines - 1));
        rig.Sound("grab chime", Head);
        Assert.Empty(rig.Shown);
    }

    [Fact]
    public void Three_lines_at_most_newest_at_the_bottom_each_fading_after_a_few_seconds()
    {
        using var rig = new CaptionRig();
        rig.Sound("door creak", Head);
        rig.Host.RunSeconds(1);
        rig.Sound("grab chime", Head);
        rig.Sound("lock error", Head);
        rig.Sound("timer warning", Head);
        Assert.Equal(new[] { "[picked up]", "[the padlock buzzes: wrong]", "[time is running out]" }, rig.Shown);
        rig.Host.Frames(1);
        Assert.Equal("[picked up]", rig.LineText(0).text);
        Assert.Equal("[time is running out]", rig.LineText(2).text);

        rig.Host.RunSeconds(2.5); // still held
        Assert.Equal(1f, rig.LineText(2).color.a, 3);
        rig.Host.RunSeconds(1); // fading
        Assert.InRange(rig.LineText(2).color.a, 0.05f, 0.95f);
        rig.Host.RunSeconds(1);
        Assert.Empty(rig.Shown);
        Assert.DoesNotContain(Enumerable.Range(0, CaptionStrip.MaxLines), rig.SlotUp);
    }

    [Fact]
    public void Only_sounds_that_are_heard_and_listed_get_a_line()
    {
        using var rig = new CaptionRig();
        rig.Sound("button click", Head); // not in the table
        rig.Sound("door creak", Head, volume: 0f);
        rig.Sound("door creak", Head, volume: 0.01f); // too faint to notice
        AudioListener.pause = true;
        rig.Sound("grab chime", Head);
        Assert.Empty(rig.Shown);
        AudioListener.pause = false;
        rig.Sound("grab chime", Head);
        Assert.Equal(new[] { "[picked up]" }, rig.Shown);
    }

    [Fact]
    public void The_clowns_steps_say_close_or_far_and_are_not_captioned_step_by_step()
    {
        // The clown patrols past the player, 5 to 6.4 units away: close, yet outside its chase radius.
        using var rig = level.LevelRig.Create(2, r => CaptionStrip.Build(), playerAt: new Vector3(5, 0, 4));
        PlayerPrefs.SetInt(CaptionStrip.PrefKey, 1);
        rig.BakeFloor();
        level.LevelRig.Way("Way0", new Vector3(0, 0, 8));
        level.LevelRig.Way("Way1", new Vector3(0, 0, 0));
        var clown = rig.Clown(new Vector3(0, 0, 0), areaToChase: 2f);
        clown.gameObject.SetActive(true);
        var strip = GameObject.FindObjectOfType<CaptionStrip>()!;
        Assert.True(rig.Host.RunUntil(() => strip.Shown.Count > 0, 120));
        Assert.Equal(new[] { "[footsteps, close]" }, strip.Shown);
        var text = strip.Texts[CaptionStrip.MaxLines - 1];

        // It keeps walking, a step every half second, but the line is not renewed with each step:
        // it fades on its own schedule until the next caption is due.
        rig.Host.RunSeconds(3.5);
        Assert.Equal(new[] { "[footsteps, close]" }, strip.Shown);
        Assert.True(text.color.a < 0.9f, "the line was renewed by every step");

        // Farther off (about 9 to 16 units, still well heard), the words change at once.
        rig.Player.transform.position = new Vector3(5, 0, -7);
        Assert.True(rig.Host.RunUntil(() => strip.Shown.Contains("[footsteps, far]"), 120));
        Assert.Single(strip.Shown);
    }
}
