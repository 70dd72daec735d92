/*
 * Steps two timed sequences that a grab starts, the note shown for the painting and the rope scene
 * of level 2, and checks their state between the moments of change. Each test builds the objects
 * the PlayerManager drives, walks to the item, sets the time scale and presses. RunSeconds calls
 * add up from the press, so an inserted or altered step shifts all later checks.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.items;

/// <summary>The password note and the level-2 rope scene, stepped on the fixed clock.</summary>
public class TimelineTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the game clock stopped: both run on real time
    public void The_painting_note_grows_stays_five_seconds_then_shrinks_away_at_seven(float timeScale)
    {
        GameObject note = null!;
        Text text = null!;
        using var rig = ItemRig.Create(5, 0, (r, m) =>
        {
            note = new GameObject("ShowPassword");
            // Begins at zero size and inactive, so both its showing and its growth must come from
            // the grab.
            note.transform.localScale = Vector3.Zero;
            text = new GameObject("Text").AddComponent<Text>();
            text.transform.SetParent(note.transform, false);
            note.SetActive(false);
            m.ShowPassword = note;
            r.Director.levels[4].ItemInLevel = [ItemRig.Item(PlayerManager.PaintingName, new Vector3(0, 1, 0))];
        });
        rig.Host.Frames(2);
        ItemRig.WalkTo(rig, Vector3.Zero);
        // Changed only after the walk, just before the press, so the approach is the same in both
        // cases and only the note's sequence runs under the new scale.
        Time.timeScale = timeScale;
        ItemRig.Manager(rig).GrabItem();

        Assert.True(note.activeSelf);
        Assert.Equal(PlayerManager.PasswordText, text.text);
        Assert.Equal(" 'Marbleton' Remember it, its a Main Door Password", text.text);
        rig.Host.RunSeconds(1.05);
        Assert.Equal(1f, note.transform.localScale.X, 3);
        rig.Host.RunSeconds(5.0); // 6.05 s: shrinking
        Assert.True(note.activeSelf);
        // The upper bound lies above 1, so the note may swell past its full size before it
        // shrinks.
        Assert.InRange(note.transform.localScale.X, 0.01f, 1.5f);
        rig.Host.RunSeconds(0.8); // 6.85 s
        Assert.True(note.activeSelf);
        // Still shown at 6.85 and gone at 7.15, which brackets the seven seconds.
        rig.Host.RunSeconds(0.3); // 7.15 s
        Assert.False(note.activeSelf);
        Assert.Equal(0f, note.transform.localScale.X, 3);
    }

    [Fact]
    public void The_rope_scene_shows_the_glass_flashes_removes_the_ropes_and_draws_the_hands_back()
    {
        PlayerManager manager = null!;
        using var rig = ItemRig.Create(2, 1, (r, m) =>
        {
            manager = m;
            m.glass = new GameObject("Glass");
            m.glass.SetActive(false);
            m.magicpartical = new GameObject("Magic");
            m.magicpartical.SetActive(false);
            m.ropes = [new GameObject("Rope0"), new GameObject("Rope1")];
            m.Hands = new GameObject("Hands");
            m.Hands.transform.localPosition = new Vector3(0.1f, -0.2f, 0.3f);
        });
        rig.Host.Frames(2);
        ItemRig.WalkTo(rig, Vector3.Zero);
        var hands = manager.Hands!;
        var startRot = hands.transform.localRotation;
        // With the game clock stopped, the scene can only move on if it runs on real time.
        Time.timeScale = 0f;
        manager.GrabItem();

        // Checks sit on both sides of a change: the glass appears between 0.4 and 0.6 seconds, and
        // the ropes go between 3.1 and 3.6.
        rig.Host.RunSeconds(0.4);
        Assert.False(manager.glass!.activeSelf);
        rig.Host.RunSeconds(0.2); // 0.6
        Assert.True(manager.glass.activeSelf);
        Assert.False(manager.magicpartical!.activeSelf);
        rig.Host.RunSeconds(2.5); // 3.1
        Assert.True(manager.magicpartical.activeSelf);
        Assert.All(manager.ropes, x => Assert.True(x.IsAlive()));
        rig.Host.RunSeconds(0.5); // 3.6
        // The ropes are destroyed and not just hidden, hence IsAlive where the other objects are
        // asked for activeSelf.
        Assert.All(manager.ropes, x => Assert.False(x.IsAlive()));
        Assert.True(manager.magicpartical.activeSelf);
        rig.Host.RunSeconds(1.0); // 4.6
        Assert.False(manager.magicpartical.activeSelf);
        // At 4.6 the hands have not begun to turn; a second later they are 66.43 degrees from
        // where they started.
        Assert.Equal(0f, MathX.Angle(startRot, hands.transform.localRotation), 2);
        rig.Host.RunSeconds(1.0); // 5.6: turned, sliding back
        Assert.Equal(66.43f, MathX.Angle(startRot, hands.transform.localRotation), 1);
        Assert.True(hands.activeSelf);
        rig.Host.RunSeconds(0.9); // 6.5: moved, put away
        Assert.False(hands.activeSelf);
        // The slide runs along z, from 0.3 to -0.61, and leaves x at its starting 0.1.
        Assert.Equal(-0.61f, hands.transform.localPosition.Z, 3);
        Assert.Equal(0.1f, hands.transform.localPosition.X, 4);
    }
}
