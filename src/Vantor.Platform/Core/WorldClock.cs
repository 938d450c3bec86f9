namespace Vantor.Platform;

/// <summary>
/// The calendar time that game code reads instead of the system clock: the system clock's reading when the
/// engine started, moved on by the engine's own real time (the sum of its frame times). It stands still within a
/// frame, and a replay that sets the recorded start (<see cref="StartUnixMilliseconds"/>) reads the same dates.
/// </summary>
public sealed class WorldClock
{
    private readonly TimeState _time;

    public WorldClock(TimeState time)
    {
        _time = time;
        StartUnixMilliseconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    /// <summary>Milliseconds since 1970-01-01 UTC at the engine's real time 0.</summary>
    public long StartUnixMilliseconds { get; set; }

    /// <summary>Seconds since 1970-01-01 UTC now, whole seconds rounded down.</summary>
    public long UnixSeconds => (long)Math.Floor(StartUnixMilliseconds / 1000.0 + _time.RealSinceStartupPrecise);

    public DateTimeOffset Now =>
        DateTimeOffset.FromUnixTimeMilliseconds(StartUnixMilliseconds).AddSeconds(_time.RealSinceStartupPrecise);
}
