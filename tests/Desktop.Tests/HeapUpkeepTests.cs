using Marbleton.Desktop;
using Xunit;

namespace Marbleton.Desktop.Tests;

public class HeapUpkeepTests
{
    // Free space in quarters of the step that calls for a trim.
    const long Q = HeapUpkeep.FreedSpace.Step / 4;

    // Free space seen at each look, and whether each look trims.
    [Theory]
    [InlineData(new long[] { 40, 42, 44 }, new[] { false, false, true })]   // a step more than the first look
    [InlineData(new long[] { 40, 24, 26, 28 }, new[] { false, false, false, true })] // taken again: the mark falls to 24
    [InlineData(new long[] { 40, 44, 46, 48 }, new[] { false, true, false, true })] // after a trim its level is the mark
    [InlineData(new long[] { 80, 80, 80 }, new[] { false, false, false })] // a big but still heap is left alone
    public void The_heap_is_trimmed_when_a_step_more_lies_free_than_at_the_mark(long[] freeQ, bool[] trims)
    {
        var freed = new HeapUpkeep.FreedSpace();
        Assert.Equal(trims, freeQ.Select(f => freed.ShouldTrim(f * Q)).ToArray());
    }

    [Fact]
    public void A_load_trim_makes_the_next_look_the_mark()
    {
        var freed = new HeapUpkeep.FreedSpace();
        freed.ShouldTrim(16 * Q);
        freed.Reset();
        Assert.False(freed.ShouldTrim(120 * Q));
        Assert.False(freed.ShouldTrim(122 * Q));
        Assert.True(freed.ShouldTrim(124 * Q));
    }
}
