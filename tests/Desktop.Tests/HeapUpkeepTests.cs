using Marbleton.Desktop;
using Xunit;

namespace Marbleton.Desktop.Tests;

public class HeapUpkeepTests
{
    const long MB = 1L << 20;

    // Free space seen once a second, in MB, and whether each look trims.
    [Theory]
    [InlineData(new long[] { 10, 12, 13 }, new[] { false, false, true })]   // 3 MB more than the first look
    [InlineData(new long[] { 10, 6, 8, 9 }, new[] { false, false, false, true })] // taken again: the mark falls to 6
    [InlineData(new long[] { 10, 13, 14, 16 }, new[] { false, true, false, true })] // after a trim its level is the mark
    [InlineData(new long[] { 20, 20, 20 }, new[] { false, false, false })] // a big but still heap is left alone
    public void The_heap_is_trimmed_when_a_step_more_lies_free_than_at_the_mark(long[] freeMb, bool[] trims)
    {
        var freed = new HeapUpkeep.FreedSpace();
        Assert.Equal(trims, freeMb.Select(f => freed.ShouldTrim(f * MB)).ToArray());
    }

    [Fact]
    public void A_load_trim_makes_the_next_look_the_mark()
    {
        var freed = new HeapUpkeep.FreedSpace();
        freed.ShouldTrim(4 * MB);
        freed.Reset();
        Assert.False(freed.ShouldTrim(30 * MB));
        Assert.False(freed.ShouldTrim(32 * MB));
        Assert.True(freed.ShouldTrim(33 * MB));
    }
}
