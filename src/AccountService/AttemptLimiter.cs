using System.Collections.Concurrent;

namespace AccountService;

/// <summary>
/// Counts failed sign-ins (unknown account or wrong password) in a sliding window, per account
/// and per client address. While either count is at its limit, sign-ins for that account or from
/// that address are refused before the password is even checked, which also keeps the slow hash
/// from being used to load the machine. The counts live in this process only.
/// </summary>
public sealed class AttemptLimiter
{
    private readonly AttemptLimitOptions options;
    private readonly TimeProvider clock;
    private readonly ConcurrentDictionary<string, FailureWindow> accounts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, FailureWindow> addresses = new(StringComparer.Ordinal);
    private long lastSweepTicks;

    public AttemptLimiter(AttemptLimitOptions options, TimeProvider clock)
    {
        this.options = options;
        this.clock = clock;
    }

    public bool IsBlocked(string accountKey, string address)
    {
        DateTimeOffset now = clock.GetUtcNow();
        return Count(accounts, accountKey, now) >= options.MaxFailuresPerAccount
            || Count(addresses, address, now) >= options.MaxFailuresPerAddress;
    }

    public void RecordFailure(string accountKey, string address)
    {
        DateTimeOffset now = clock.GetUtcNow();
        accounts.GetOrAdd(accountKey, _ => new FailureWindow()).Add(now, options.Window);
        addresses.GetOrAdd(address, _ => new FailureWindow()).Add(now, options.Window);
        SweepNowAndThen(now);
    }

    /// <summary>A correct password clears the account's failures; the address keeps its count.</summary>
    public void RecordSuccess(string accountKey) => accounts.TryRemove(accountKey, out _);

    private int Count(ConcurrentDictionary<string, FailureWindow> map, string key, DateTimeOffset now)
        => map.TryGetValue(key, out FailureWindow? window) ? window.Count(now, options.Window) : 0;

    /// <summary>Drops windows with no failure left in them, at most once per window length.</summary>
    private void SweepNowAndThen(DateTimeOffset now)
    {
        long last = Interlocked.Read(ref lastSweepTicks);
        if (now.UtcTicks - last < options.Window.Ticks)
            return;
        if (Interlocked.CompareExchange(ref lastSweepTicks, now.UtcTicks, last) != last)
            return;
        foreach (var map in new[] { accounts, addresses })
            foreach (var pair in map)
                if (pair.Value.Count(now, options.Window) == 0)
                    map.TryRemove(pair);
    }

    private sealed class FailureWindow
    {
        private readonly Queue<DateTimeOffset> times = new();

        public void Add(DateTimeOffset now, TimeSpan window)
        {
            lock (times)
            {
                Trim(now, window);
                times.Enqueue(now);
            }
        }

        public int Count(DateTimeOffset now, TimeSpan window)
        {
            lock (times)
            {
                Trim(now, window);
                return times.Count;
            }
        }

        private void Trim(DateTimeOffset now, TimeSpan window)
        {
            while (times.Count > 0 && now - times.Peek() >= window)
                times.Dequeue();
        }
    }
}
