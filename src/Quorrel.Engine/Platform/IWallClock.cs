namespace Quorrel.Engine.Platform;

/// <summary>The calendar date and time of day, as the computer keeps them.</summary>
public interface IWallClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}

/// <summary>The computer's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc/>
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands at the date it is given (tests, and runs that must repeat).</summary>
public sealed class FixedWallClock(DateTime now) : IWallClock
{
    /// <inheritdoc/>
    public DateTime Now { get; set; } = now;
}
