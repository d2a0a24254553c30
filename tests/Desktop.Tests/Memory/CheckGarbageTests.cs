namespace Tapaleta.Desktop.Tests;

public class CheckGarbageTests
{
    private const long MB = 1 << 20;

    [Theory]
    [InlineData(0, 3, false)]   // from nothing, within the allowance
    [InlineData(0, 4, false)]   // at the allowance exactly
    [InlineData(0, 5, true)]
    [InlineData(6, 9, false)]   // what the last compaction left counts: 6 MB alive, 3 MB grown
    [InlineData(6, 11, true)]
    [InlineData(6, 2, false)]   // less than was left (the collector gave pages back itself)
    public void A_compaction_is_due_once_the_heap_has_grown_by_the_allowance_over_what_the_last_one_left(long leftMb, long committedMb, bool due)
    {
        var garbage = new CheckGarbage(4 * MB);
        garbage.Compacted(leftMb * MB);
        Assert.Equal(due, garbage.Due(committedMb * MB));
    }

    [Fact]
    public void The_game_allows_a_few_megabytes_of_garbage_between_compactions()
    {
        var garbage = new CheckGarbage();
        Assert.False(garbage.Due(CheckGarbage.Allowance));
        Assert.True(garbage.Due(CheckGarbage.Allowance + 1));
    }
}
