using TessaroCore.Analytics;
using TessaroCore.Challenges;
using TessaroOnline.Db;
using TessaroOnline.Login;

namespace TessaroOnline.Challenges;

public static partial class ChallengeManager
{
    private const string ServerReturnFalseText = "TryUpdateResultAsync : sever return false.";

    // Sends are single-flight: one at a time, a later one waits without blocking its thread.
    private static readonly SemaphoreSlim s_sendGate = new(1, 1);

    // The preferences hold the outbox; other code (a restored backup) may write them too. In memory: the last value
    // this process wrote, and a version that every write of this process raises, so that a send empties the outbox
    // only when nothing was written since it took its snapshot, and a write that raced another one is written again.
    private static PendingChallengeResult s_outbox = PendingChallengeResult.Empty;
    private static long s_outboxVersion;
    private static Task s_lastSend = Task.CompletedTask;

    /// <summary>Type of the pending result; Undefined when the outbox is empty.</summary>
    public static ChallengeType RegisterWaitChallengeType => Outbox.ChallengeType;

    /// <summary>Day number of the pending result's challenge.</summary>
    public static int RegisterWaitChallengeNumber => Outbox.Number;

    /// <summary>Clear time of the pending result in milliseconds; 0 for a game that was not cleared.</summary>
    public static long RegisterWaitChallengeClearTime => Outbox.ClearTime;

    /// <summary>A result waits to be sent.</summary>
    public static bool HasRegisterWaitChallengeResult => !Outbox.IsEmpty;

    /// <summary>The send started by the latest <see cref="UpdateResult"/>.</summary>
    internal static Task LastSend
    {
        get
        {
            lock (SyncRoot)
            {
                return s_lastSend;
            }
        }
    }

    private static PendingChallengeResult Outbox => Snapshot().Value;

    /// <summary>
    /// Hands over the result of a finished challenge game (clear time in milliseconds, 0 when not cleared): it replaces
    /// any unsent one in the outbox, and a send starts on a worker at once. Returns without waiting.
    /// </summary>
    public static void UpdateResult(ChallengeType challengeType, int number, long clearTime)
    {
        WriteOutbox(new PendingChallengeResult(challengeType, number, clearTime), expectedVersion: null);
        var send = Task.Run(SendDroppingFailuresAsync);
        lock (SyncRoot)
        {
            s_lastSend = send;
        }
    }

    /// <summary>Empties the outbox.</summary>
    public static void ClearRegisterWaitResult() => WriteOutbox(PendingChallengeResult.Empty, expectedVersion: null);

    /// <summary>
    /// Sends the pending result: finds its challenge and the player's result (cached, else from the server), works
    /// out the new standing and reports it. Only after the server's "OK" does the cached result take the new standing,
    /// so a send that fails and is retried works it out again from what the server holds. A result that the server
    /// holds as cleared is not reported again: the cached result takes the server's standing. The outbox is emptied
    /// when the server accepted the result, holds it cleared, has no row for it, or refused it for good (status
    /// ServerError).
    /// </summary>
    public static async Task TryUpdateResultAsync()
    {
        await s_sendGate.WaitAsync().ConfigureAwait(false);
        try
        {
            await SendOnceAsync().ConfigureAwait(false);
        }
        finally
        {
            s_sendGate.Release();
        }
    }

    private static async Task SendOnceAsync()
    {
        var (pending, version) = Snapshot();
        if (pending.IsEmpty)
        {
            return;
        }
        try
        {
            var challenge = GetChallenge(pending.ChallengeType, pending.Number);
            if (challenge is null)
            {
                Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
                var rows = await Db.GetChallengesAsync((int)pending.ChallengeType, pending.Number, pending.Number).ConfigureAwait(false);
                if (rows.Count == 0)
                {
                    WriteOutbox(PendingChallengeResult.Empty, version);
                    return;
                }
                // Not a database error: the outbox stays for the next send.
                challenge = Challenge.Parse(rows[0]) ?? throw new InvalidDataException("unreadable challenge row");
            }
            var cached = GetChallengeResult(challenge);
            var result = cached ?? await FetchResultAsync(pending);
            if (result is null)
            {
                WriteOutbox(PendingChallengeResult.Empty, version);
                return;
            }
            // The server keeps a clear for good and answers a report that would change it as a duplicate: the
            // standing it holds is then read back, and a report that still changes something is worked out again
            // from it and sent once more.
            for (var isRetry = false; ; isRetry = true)
            {
                if (IsCleared(result))
                {
                    // A report whose answer was lost, or a later game of a day cleared already: the server has the clear.
                    Adopt(cached, result);
                    RaiseChallengeDataChanged(pending.ChallengeType);
                    WriteOutbox(PendingChallengeResult.Empty, version);
                    return;
                }
                var outcome = Outcome(result, pending);
                Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
                bool isAccepted;
                try
                {
                    isAccepted = await Db.UpdateResultAsync(outcome.ResultId, Login.PlayerId, Login.Password,
                        (int)outcome.ChallengeStatus, outcome.ClearTime).ConfigureAwait(false);
                }
                catch (OnlineDbException e) when (!isRetry && e.Equals(OnlineDbException.DUPLICATION_ERROR))
                {
                    result = await FetchResultAsync(pending);
                    if (result is null)
                    {
                        WriteOutbox(PendingChallengeResult.Empty, version);
                        return;
                    }
                    Adopt(cached, result);
                    continue;
                }
                if (!isAccepted)
                {
                    AppAnalytics.FatalError(ServerReturnFalseText);
                    throw OnlineDbException.INNER_ERROR.AddDescription(ServerReturnFalseText);
                }
                Adopt(cached, outcome);
                RaiseChallengeDataChanged(pending.ChallengeType);
                WriteOutbox(PendingChallengeResult.Empty, version);
                return;
            }
        }
        catch (Exception e)
        {
            Login.SetNetworkAvailableStatus(e);
            if (Login.NetworkAvailableStatus == NetworkAvailableStatus.ServerError)
            {
                WriteOutbox(PendingChallengeResult.Empty, version);
            }
        }
    }

    // The player's result in the pending result's challenge as the server holds it; null when it holds none.
    private static async Task<ChallengeResult?> FetchResultAsync(PendingChallengeResult pending)
    {
        Login.NetworkAvailableStatus = NetworkAvailableStatus.Normal;
        var rows = await Db.GetResultsAsync((int)pending.ChallengeType, Login.PlayerId, pending.Number, pending.Number).ConfigureAwait(false);
        return rows.Count == 0 ? null : ChallengeResult.Parse(rows[0]) ?? throw new InvalidDataException("unreadable result row");
    }

    // The new standing by the status rule, worked out on a copy so that the cached result changes only once the
    // server has it.
    private static ChallengeResult Outcome(ChallengeResult result, PendingChallengeResult pending)
    {
        ChallengeResult outcome;
        lock (SyncRoot)
        {
            outcome = new ChallengeResult(result.ResultId, result.ChallengeId, result.ChallengeStatus, result.ClearTime);
        }
        if (pending.ClearTime == 0)
        {
            outcome.Fail();
        }
        else
        {
            outcome.Clear(pending.ClearTime);
        }
        return outcome;
    }

    private static bool IsCleared(ChallengeResult result)
    {
        lock (SyncRoot)
        {
            return result.ChallengeStatus is ChallengeStatus.FirstSightClear or ChallengeStatus.Clear;
        }
    }

    // The cached result, when there is one, takes the standing the server holds, so the views show it.
    private static void Adopt(ChallengeResult? cached, ChallengeResult server)
    {
        if (cached is null || ReferenceEquals(cached, server))
        {
            return;
        }
        lock (SyncRoot)
        {
            cached.ChallengeStatus = server.ChallengeStatus;
            cached.ClearTime = server.ClearTime;
        }
    }

    // The worker of UpdateResult: nothing observes it, so a failure that escapes is dropped.
    private static async Task SendDroppingFailuresAsync()
    {
        try
        {
            await TryUpdateResultAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Nothing waits for this send; the outbox keeps whatever was not sent.
        }
    }

    // The three stored values as one snapshot with the version they belong to; read again when this process wrote
    // the outbox meanwhile, so a snapshot never mixes two results.
    private static (PendingChallengeResult Value, long Version) Snapshot()
    {
        var adapter = Adapter;
        while (true)
        {
            long before;
            lock (SyncRoot)
            {
                before = s_outboxVersion;
            }
            var stored = new PendingChallengeResult(
                adapter.GetValue(ChallengeType.Undefined, nameof(RegisterWaitChallengeType)),
                adapter.GetValue(0, nameof(RegisterWaitChallengeNumber)),
                adapter.GetValue(0L, nameof(RegisterWaitChallengeClearTime)));
            lock (SyncRoot)
            {
                if (before == s_outboxVersion)
                {
                    return (stored, before);
                }
            }
        }
    }

    // Replaces the outbox in one step; with an expected version, only while nothing was written since (a result
    // written during a send then waits for the next send). Then the preferences follow.
    private static void WriteOutbox(PendingChallengeResult value, long? expectedVersion)
    {
        lock (SyncRoot)
        {
            if (expectedVersion is { } version && s_outboxVersion != version)
            {
                return;
            }
            s_outbox = value;
            s_outboxVersion++;
        }
        PersistOutbox();
    }

    // Writes the outbox as it is now, with no lock held (the adapter may carry the writes to the main thread and
    // wait there), and writes again when it changed meanwhile, so the last state always reaches the preferences.
    private static void PersistOutbox()
    {
        var adapter = Adapter;
        while (true)
        {
            PendingChallengeResult state;
            long version;
            lock (SyncRoot)
            {
                state = s_outbox;
                version = s_outboxVersion;
            }
            adapter.SetValue(state.ChallengeType, nameof(RegisterWaitChallengeType));
            adapter.SetValue(state.Number, nameof(RegisterWaitChallengeNumber));
            adapter.SetValue(state.ClearTime, nameof(RegisterWaitChallengeClearTime));
            lock (SyncRoot)
            {
                if (version == s_outboxVersion)
                {
                    return;
                }
            }
        }
    }
}
