using System.Data.Common;

namespace TessaroServer.Data;

/// <summary>
/// What the work of a writing request runs in: a transaction of its own (or, on SQLite, a savepoint of one shared
/// with the writes queued beside it), and the token its statements are given.
/// </summary>
public sealed class WriteScope(DbTransaction transaction, CancellationToken cancellationToken)
{
    /// <summary>Every statement of the work runs in it; the store commits it when the work returns.</summary>
    public DbTransaction Transaction { get; } = transaction;

    public DbConnection Connection => Transaction.Connection ?? throw new InvalidOperationException("the transaction has ended");

    /// <summary>
    /// The request's own token, or none where the transaction is shared: a statement broken off there would take the
    /// other writes' work with it.
    /// </summary>
    public CancellationToken CancellationToken { get; } = cancellationToken;
}
