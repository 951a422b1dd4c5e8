namespace Vokar.Server.Rooms;

/// <summary>
/// A token bucket per connection: up to <c>burst</c> messages at once, refilled at <c>perSecond</c>.
/// Only the connection's own receive loop uses it, so it needs no lock.
/// </summary>
public sealed class RateLimiter(int burst, double perSecond, TimeProvider clock)
{
    private double tokens = burst;
    private long last = clock.GetTimestamp();

    /// <summary>Takes one token; false when the sender is over its rate.</summary>
    public bool TryTake()
    {
        var now = clock.GetTimestamp();
        tokens = Math.Min(burst, tokens + clock.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
