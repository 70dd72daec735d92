using System.Globalization;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Game;

/// <summary>The system's wall clock in UTC, behind an interface so that tests can set the time.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The system's clock; a recorded run writes down each reading, and its replay reads the same again.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();
    public DateTime UtcNow => new(long.Parse(Outside.Read("wall clock", () => DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture), DateTimeKind.Utc);
}

/// <summary>A wall clock that shows whatever it is set to.</summary>
public sealed class SetWallClock : IWallClock
{
    public DateTime UtcNow { get; set; }

    public SetWallClock(DateTime utcNow) { UtcNow = utcNow; }

    /// <summary>A clock standing at a count of seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static SetWallClock AtUnixSeconds(long seconds) => new(DateTime.UnixEpoch.AddSeconds(seconds));

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}

/// <summary>The wall clock the game reads, kept per running game: the system's unless one is set.</summary>
public static class WallClock
{
    static readonly EngineLocal<IWallClock?> current = new();

    public static IWallClock Current
    {
        get => current.Value ?? SystemWallClock.Instance;
        set => current.Value = value;
    }
}
