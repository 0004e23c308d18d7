namespace Korvo.Engine.Tests.Support;

/// <summary>The count that every zero-allocation test relies on: nothing read where nothing was made, nothing hidden.</summary>
public class SteadyAllocationTests
{
    private static object? _kept;

    public static TheoryData<string, int, long> Stretches => new()
    {
        // What the stretch does, how many of its calls allocate one object, the least the count may read.
        { "nothing", 0, 0 },
        // A stretch is counted once, so an allocation that does not repeat still shows.
        { "one object, once", 1, 24 },
        { "one object a call", 100, 100 * 24 },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_stretch_is_counted_once_and_every_allocation_in_it_shows(string what, int allocatingCalls, long least)
    {
        var calls = 0;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                if (calls++ < allocatingCalls) _kept = new object();
            }
        });

        if (least == 0) Assert.True(bytes == 0, $"{what}: {bytes} bytes");
        else Assert.True(bytes >= least, $"{what}: {bytes} bytes, at least {least} expected");
        GC.KeepAlive(_kept);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 24)]
    [InlineData(3, 72)]
    public void Work_held_to_a_budget_is_counted_exactly_per_run(int objectsARun, long bytesARun)
    {
        var bytes = SteadyAllocation.BytesPerRun(() =>
        {
            for (var i = 0; i < objectsARun; i++) _kept = new object();
        }, runs: 20);

        Assert.Equal(bytesARun, bytes);
        GC.KeepAlive(_kept);
    }
}
