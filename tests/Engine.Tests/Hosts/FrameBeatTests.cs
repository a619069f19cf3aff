using Quarry.Engine;

namespace Quarry.Engine.Tests;

public class FrameBeatTests
{
    private const long Period = 1000;

    /// <summary>Frames of the given lengths of work, each starting when the beat lets it; the starts and the waits.</summary>
    private static (long[] starts, long totalWait) Play(params long[] work)
    {
        var beat = new FrameBeat(Period);
        var starts = new long[work.Length + 1];
        long start = 0, waited = 0;
        for (int i = 0; i < work.Length; i++)
        {
            starts[i] = start;
            long ended = start + work[i];
            long next = beat.NextStart(start, ended);
            Assert.True(next >= ended, "a frame can never start before the last one's work has ended");
            waited += next - ended;
            start = next;
        }
        starts[^1] = start;
        return (starts, waited);
    }

    [Fact]
    public void Short_frames_start_a_period_apart()
    {
        var (starts, _) = Play(300, 300, 300, 300);
        Assert.Equal(new long[] { 0, 1000, 2000, 3000, 4000 }, starts);
    }

    public static TheoryData<long[]> SlowRuns => new()
    {
        new long[] { 1300, 1300, 1300, 1300, 1300, 1300, 1300, 1300 },     // every frame over its period
        new long[] { 2500, 2500, 2500 },                                   // more than two periods: the beat starts again
        new long[] { 1100, 3000, 1200, 1050, 4000, 1001 },
    };

    [Theory]
    [MemberData(nameof(SlowRuns))]
    public void A_frame_whose_work_runs_over_its_period_is_followed_at_once(long[] work)
    {
        var (starts, waited) = Play(work);
        Assert.Equal(0, waited);
        long total = 0;
        foreach (long w in work) total += w;
        Assert.Equal(total, starts[^1]);
    }

    [Fact]
    public void A_long_frame_is_made_up_for_by_the_next_one_starting_at_once()
    {
        // 1.4 periods, then short frames: the second starts at once and the beat is kept from then on
        var (starts, _) = Play(1400, 200, 200, 200);
        Assert.Equal(new long[] { 0, 1400, 2000, 3000, 4000 }, starts);
    }

    [Fact]
    public void Falling_more_than_a_period_behind_starts_the_beat_again_instead_of_rushing()
    {
        // a stall of three periods: the frames after it keep a period apart from where it ended
        var (starts, _) = Play(200, 3000, 200, 200);
        Assert.Equal(new long[] { 0, 1000, 4000, 5000, 6000 }, starts);
    }
}
