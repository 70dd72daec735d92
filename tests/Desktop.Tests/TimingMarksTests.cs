/*
 * Pins which frames TimingMarks reports and which values of its environment variable switch it on.
 * One test feeds a single instance five frames in order, since what Mark returns depends on the
 * frames it was given before; the other goes through FromEnvironment.
 */
namespace Marbleton.Desktop.Tests;

public class TimingMarksTests
{
    [Fact]
    public void Marks_the_first_frame_and_the_first_frame_of_each_scene_only()
    {
        var marks = new TimingMarks(everyFrame: false);
        var lines = new[] { ("Startup", 10L), ("Startup", 20L), ("MainMenu", 30L), ("MainMenu", 40L), ("GamePlay", 50L) }
            .Select(f => marks.Mark(f.Item1, f.Item2)).ToList();

        // The very first frame gives both marks in one string, the overall one ahead of the
        // scene's.
        Assert.StartsWith("timing: first-frame 10 ", lines[0]);
        Assert.Contains("timing: scene Startup first-frame 10 ", lines[0]);
        Assert.Null(lines[1]);
        Assert.StartsWith("timing: scene MainMenu first-frame 30 ", lines[2]);
        Assert.DoesNotContain("timing: first-frame", lines[2]);
        Assert.Null(lines[3]);
        Assert.StartsWith("timing: scene GamePlay first-frame 50 ", lines[4]);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("frames", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Marks_are_on_only_when_asked_for(string? value, bool on)
    {
        // The variable belongs to the whole process, so the value found here is put back even when
        // the assertion fails.
        var before = Environment.GetEnvironmentVariable(TimingMarks.Variable);
        try
        {
            Environment.SetEnvironmentVariable(TimingMarks.Variable, value);
            Assert.Equal(on, TimingMarks.FromEnvironment() is not null);
        }
        finally { Environment.SetEnvironmentVariable(TimingMarks.Variable, before); }
    }
}
