/*
 * Derives the UTC time and the timestamp from one tick counter, so elapsed time and wall clock
 * advance together.
 */
namespace Korvo.Engine.Tests.Logging;

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    private long _ticks;

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks(_ticks);
    public override long GetTimestamp() => _ticks;
    /// <summary>
    /// Timestamps are plain TimeSpan ticks, so the frequency must match or elapsed times would be
    /// scaled wrongly.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => _ticks += by.Ticks;
}
