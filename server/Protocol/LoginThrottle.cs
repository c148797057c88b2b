using Microsoft.Extensions.Logging;

namespace TessaroServer.Protocol;

/// <summary>
/// Wrong passwords of the login check, counted per player and per client address within a window: past a third of
/// its limit a key's next tries wait, doubling each time, and at the limit every try is refused, the right password
/// too, until the window that began with the first wrong one has passed. A try counts as wrong from its start and is
/// taken back when it succeeds, so requests sent at once cannot outrun the count. Memory stays bounded: at most
/// <see cref="MaxKeys"/> keys are kept, the expired and then the ones below their limit given up first.
/// </summary>
public sealed class LoginThrottle
{
    /// <summary>How many keys are kept at most.</summary>
    public const int MaxKeys = 50_000;

    private static readonly TimeSpan s_firstDelay = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan s_longestDelay = TimeSpan.FromSeconds(4);

    private readonly Dictionary<string, Count> _counts = new(StringComparer.Ordinal);
    private readonly int _playerLimit;
    private readonly int _addressLimit;
    private readonly TimeSpan _window;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;

    public LoginThrottle(int playerLimit, int addressLimit, TimeSpan window, TimeProvider clock, ILogger logger)
    {
        _playerLimit = Math.Max(1, playerLimit);
        _addressLimit = Math.Max(1, addressLimit);
        _window = window;
        _clock = clock;
        _logger = logger;
    }

    /// <summary>The keys kept now.</summary>
    public int KeyCount
    {
        get
        {
            lock (_counts)
            {
                return _counts.Count;
            }
        }
    }

    /// <summary>
    /// Starts a try of a player from an address: none when either has reached its limit (the refusal is logged once
    /// per window and key), otherwise the try, counted as wrong until <see cref="Attempt.Succeeded"/>, with the time
    /// to wait before the password is checked.
    /// </summary>
    public Attempt? Begin(string tablePrefix, int playerId, string address)
    {
        var playerKey = "player " + tablePrefix + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var addressKey = "address " + address;
        var now = _clock.GetUtcNow();
        lock (_counts)
        {
            var player = Current(playerKey, now);
            var client = Current(addressKey, now);
            if (IsRefused(player, playerKey, _playerLimit, now) | IsRefused(client, addressKey, _addressLimit, now))
            {
                return null;
            }
            player = Add(playerKey, player, now);
            client = Add(addressKey, client, now);
            var delay = Max(Delay(player.Failures, _playerLimit), Delay(client.Failures, _addressLimit));
            return new Attempt(this, playerKey, addressKey, delay);
        }
    }

    private Count? Current(string key, DateTimeOffset now)
    {
        if (_counts.TryGetValue(key, out var count) && now - count.Since >= _window)
        {
            _counts.Remove(key);
            return null;
        }
        return count;
    }

    private bool IsRefused(Count? count, string key, int limit, DateTimeOffset now)
    {
        if (count is null || count.Failures < limit)
        {
            return false;
        }
        if (!count.IsLogged)
        {
            count.IsLogged = true;
            _logger.LogWarning("checkPlayer: {Key} refused until {Until:u} after {Failures} wrong passwords", key, count.Since + _window, count.Failures);
        }
        return true;
    }

    private Count Add(string key, Count? count, DateTimeOffset now)
    {
        if (count is null)
        {
            MakeRoom(now);
            count = new Count { Since = now };
            _counts[key] = count;
        }
        count.Failures++;
        return count;
    }

    private void MakeRoom(DateTimeOffset now)
    {
        if (_counts.Count < MaxKeys)
        {
            return;
        }
        foreach (var (key, count) in _counts)
        {
            if (now - count.Since >= _window)
            {
                _counts.Remove(key);
            }
        }
        if (_counts.Count >= MaxKeys)
        {
            // Keys at their limit are what the count is for; those below it are given up, losing at most their few tries.
            foreach (var (key, count) in _counts)
            {
                if (count.Failures < Math.Min(_playerLimit, _addressLimit))
                {
                    _counts.Remove(key);
                }
            }
        }
        if (_counts.Count >= MaxKeys)
        {
            _counts.Clear();
        }
    }

    private static TimeSpan Delay(int failures, int limit)
    {
        var free = limit / 3;
        if (failures <= free)
        {
            return TimeSpan.Zero;
        }
        var doubling = Math.Min(failures - free - 1, 8);
        return Min(s_firstDelay * (1 << doubling), s_longestDelay);
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private void TakeBack(string playerKey, string addressKey)
    {
        lock (_counts)
        {
            // The player proved the password: the tries against the id were someone else's or are over.
            _counts.Remove(playerKey);
            if (_counts.TryGetValue(addressKey, out var client) && --client.Failures <= 0)
            {
                _counts.Remove(addressKey);
            }
        }
    }

    private sealed class Count
    {
        public required DateTimeOffset Since { get; init; }

        public int Failures { get; set; }

        public bool IsLogged { get; set; }
    }

    /// <summary>One try, counted as wrong unless it succeeds.</summary>
    public sealed class Attempt
    {
        private readonly LoginThrottle _owner;
        private readonly string _playerKey;
        private readonly string _addressKey;

        internal Attempt(LoginThrottle owner, string playerKey, string addressKey, TimeSpan delay)
        {
            _owner = owner;
            _playerKey = playerKey;
            _addressKey = addressKey;
            Delay = delay;
        }

        /// <summary>How long the try waits before its password is checked.</summary>
        public TimeSpan Delay { get; }

        public void Succeeded() => _owner.TakeBack(_playerKey, _addressKey);
    }
}
