using System.Text;
using Korvo.Engine.Hosting;
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Platform;

public class MemoryLoadTests
{
    /// <summary>
    /// Load is MemTotal minus MemAvailable and the high mark is 90% of MemTotal, both turned from
    /// kB into bytes: 16000000 - 4000000 = 12000000 kB in use, with the mark at 14400000 kB.
    /// MemFree plays no part, and the lines may come in either order.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16000000 kB\nMemFree:         1000000 kB\nMemAvailable:    4000000 kB\n", 12000000L * 1024, 14400000L * 1024)]
    [InlineData("MemFree: 5 kB\nMemAvailable: 0 kB\nMemTotal: 100 kB", 100L * 1024, 90L * 1024)]
    [InlineData("MemTotal: 100 kB\nMemAvailable: 100 kB\n", 0L, 90L * 1024)]
    public void The_system_figures_give_the_memory_in_use_and_the_high_mark(string text, long load, long high)
    {
        Assert.True(ProcMemoryLoad.Parse(Encoding.ASCII.GetBytes(text), out var l, out var h));
        Assert.Equal((load, high), (l, h));
    }

    /// <summary>
    /// Both figures are required. A missing number, one too large for a long, or a name that only
    /// ends in MemTotal gives false.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("MemTotal: 100 kB\n")]
    [InlineData("MemAvailable: 10 kB\n")]
    [InlineData("MemTotal: kB\nMemAvailable: 10 kB\n")]
    [InlineData("MemTotal: 99999999999999999999 kB\nMemAvailable: 10 kB\n")]
    [InlineData("SwapMemTotal: 100 kB\nMemAvailable: 10 kB\n")]
    public void Figures_that_are_missing_or_garbled_give_no_reading(string text)
    {
        Assert.False(ProcMemoryLoad.Parse(Encoding.ASCII.GetBytes(text), out _, out _));
    }

    [Fact]
    public void The_notice_comes_while_the_load_is_high_every_two_seconds_and_reading_allocates_nothing()
    {
        var game = new Game();
        var load = new SetLoad();
        game.Memory.Load = load;
        var notices = 0;
        game.Memory.LowMemory += () => notices++;
        var host = new HeadlessHost(game, 0.1f);
        host.Step(30);
        Assert.Equal(0, notices);
        load.Load = 95;
        // At 0.1 s a step, 21 steps pass the two-second mark once, and 20 more bring the second
        // notice.
        host.Step(21);
        Assert.Equal(1, notices);
        host.Step(20);
        Assert.Equal(2, notices);
        load.Load = 89;
        host.Step(40);
        Assert.Equal(2, notices);

        // A reader of its own: engines of other tests read the shared one at the same time, and the first wait on
        // its lock makes the lock's wait event, which is not what this counts.
        using var own = ProcMemoryLoad.TryOpen();
        if (own is { } system)
        {
            Assert.True(system.TryRead(out var inUse, out var high) && inUse > 0 && high > inUse / 2);
            Assert.Equal(0, SteadyAllocation.Bytes(() =>
            {
                for (var i = 0; i < 20; i++) system.TryRead(out _, out _);
            }));
        }
    }

    private sealed class SetLoad : IMemoryLoad
    {
        /// <summary>
        /// Compared with a fixed high mark of 90, so 95 counts as high and 89 does not.
        /// </summary>
        public long Load;

        public bool TryRead(out long loadBytes, out long highLoadBytes)
        {
            (loadBytes, highLoadBytes) = (Load, 90);
            return true;
        }
    }
}
