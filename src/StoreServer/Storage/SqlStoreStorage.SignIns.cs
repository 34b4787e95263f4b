/*
 * Records failed sign-ins one row each and counts them per name and client together, per name, and
 * per client. Recording also deletes rows up to forgetBefore, so that time must not be later than
 * the since a count still uses. Clearing removes only the rows of one name from one client.
 */
namespace Tallora.StoreServer.Storage;

/// <summary>Failed sign-ins, so every instance on one database counts the same failures.</summary>
internal sealed partial class SqlStoreStorage : ISignInFailureStore
{
    /// <inheritdoc />
    public async Task<SignInFailureCounts> CountSignInFailuresAsync(string name, string client, DateTimeOffset since, CancellationToken ct)
    {
        // With failures (ann, A), (ann, B) and (bob, A) after since, asking for ann and A gives 1,
        // 2 and 2.
        var rows = await QueryAsync(
            """
            SELECT
                (SELECT COUNT(*) FROM sign_in_failures WHERE name = @name AND client = @client AND failed_at > @since),
                (SELECT COUNT(*) FROM sign_in_failures WHERE name = @name AND failed_at > @since),
                (SELECT COUNT(*) FROM sign_in_failures WHERE client = @client AND failed_at > @since)
            """,
            r => new SignInFailureCounts((int)r.GetInt64(0), (int)r.GetInt64(1), (int)r.GetInt64(2)),
            ct,
            ("@name", name), ("@client", client), ("@since", Stamp(since)));
        // The outer SELECT has no FROM, so there is exactly one row, holding zeros when nothing
        // matches.
        return rows[0];
    }

    /// <inheritdoc />
    public async Task RecordSignInFailureAsync(string name, string client, DateTimeOffset at, DateTimeOffset forgetBefore, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // The insert and the clean-up take effect together or not at all.
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var insert = Command(
            connection,
            transaction,
            "INSERT INTO sign_in_failures (name, client, failed_at) VALUES (@name, @client, @at)",
            ("@name", name), ("@client", client), ("@at", Stamp(at))))
        {
            await insert.ExecuteNonQueryAsync(ct);
        }

        // Failures older than every window are of no use; removing them here keeps the table as small as the attacks of the last hour.
        await using (var forget = Command(connection, transaction, "DELETE FROM sign_in_failures WHERE failed_at <= @before", ("@before", Stamp(forgetBefore))))
        {
            await forget.ExecuteNonQueryAsync(ct);
        }

        // Leaving before this line, by exception or cancellation, rolls both statements back on
        // disposal.
        await transaction.CommitAsync(ct);
    }

    /// <inheritdoc />
    public Task ClearSignInFailuresAsync(string name, string client, CancellationToken ct) =>
        ExecuteAsync("DELETE FROM sign_in_failures WHERE name = @name AND client = @client", ct, ("@name", name), ("@client", client));
}
