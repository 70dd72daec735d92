/*
 * Checks the shipped caption table against the clip names the game plays, and checks that the
 * parser refuses malformed tables with a FormatException.
 */
using System.Text;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.captions;

public class CaptionTableTests
{
    [Fact]
    public void The_shipped_table_captions_every_sound_that_matters_by_the_clip_names_the_game_plays()
    {
        var table = CaptionTable.Parse(File.ReadAllBytes(ContentFile.PathOf(CaptionTable.FileName)));
        var clips = new[]
        {
            GameClips.Door, GameClips.Grab, ClownSounds.LaughClip, ClownSounds.FootstepClip,
            CueClips.LockErrorClip, CueClips.TimerWarningClip, CueClips.FriendCallClip,
            PresenceClips.GiggleClip, PresenceClips.BreathClip,
        };
        // Lookup goes by clip name, so renaming a clip in code or in the table alone fails here.
        Assert.All(clips, c => Assert.NotNull(table.For(c.name)));
        Assert.Equal(CaptionSay.Direction, table.For(ClownSounds.LaughClip.name)!.Say);
        Assert.Equal(CaptionSay.Distance, table.For(ClownSounds.FootstepClip.name)!.Say);
        // A positive interval keeps footsteps from being captioned one by one; a negative one is
        // refused by the parser, as the broken rows below show.
        Assert.True(table.For(ClownSounds.FootstepClip.name)!.every > 0);
        // A clip that is not listed gives null, which means no caption.
        Assert.Null(table.For(GameClips.ButtonClick.name));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "captions": [ { "clip": "door creak" } ] }""")]
    [InlineData("""{ "captions": [ { "clip": "door creak", "text": "creak", "say": "loudly" } ] }""")]
    [InlineData("""{ "captions": [ { "clip": "door creak", "text": "creak", "every": -1 } ] }""")]
    [InlineData("""{ "captions": [], "holdSeconds": 0 }""")]
    [InlineData("""{ "captions": [ null ] }""")]
    [InlineData("""{ "captions": [], "quietest": 0 }""")]
    public void A_broken_table_is_refused(string json)
        => Assert.Throws<FormatException>(() => CaptionTable.Parse(Encoding.UTF8.GetBytes(json)));
}
