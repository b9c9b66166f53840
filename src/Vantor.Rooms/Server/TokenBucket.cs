/*
 * Limits how often something may happen: each TryTake refills by the time passed, then spends one
 * token or fails.
 */
namespace Vantor.Rooms.Server;

/// <summary>Rate limit: <c>rate</c> per second with a burst of twice that.</summary>
internal struct TokenBucket
{
    private double tokens;
    private long lastMs;
    private readonly double rate;

    public TokenBucket(int ratePerSecond, long nowMs)
    {
        rate = ratePerSecond;
        tokens = ratePerSecond * 2.0;
        lastMs = nowMs;
    }

    public bool TryTake(long nowMs)
    {
        if (nowMs > lastMs)
        {
            // At rate 10, 250 ms add 2.5 tokens, and the total stops at 20.
            tokens = Math.Min(rate * 2.0, tokens + (nowMs - lastMs) * rate / 1000.0);
            lastMs = nowMs;
        }
        if (tokens < 1.0)
        {
            return false;
        }
        tokens -= 1.0;
        return true;
    }
}
