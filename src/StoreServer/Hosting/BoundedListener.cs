using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// Accepts a connection only while the server holds fewer than its total, so the sockets never outnumber the
/// descriptors set aside for them: the rest wait in the kernel's backlog, costing the process nothing. A connection
/// from an address that holds its share already is closed as soon as it is accepted, before Kestrel sees it.
/// </summary>
internal sealed class BoundedListener(IConnectionListener inner, ConnectionBudget budget) : IConnectionListener
{
    // Kestrel stops accepting by unbinding, and then expects the pending accept to end: the wait for a place ends too.
    private readonly CancellationTokenSource unbound = new();

    public EndPoint EndPoint => inner.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            using (var waiting = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, unbound.Token))
            {
                try
                {
                    await budget.WaitForRoomAsync(waiting.Token);
                }
                catch (OperationCanceledException) when (unbound.IsCancellationRequested)
                {
                    return null;
                }
            }

            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancellationToken);
            }
            catch
            {
                budget.GiveBack();
                throw;
            }

            if (connection is null)
            {
                budget.GiveBack();
                return null;
            }

            var key = ConnectionLimits.Key(connection.RemoteEndPoint);
            if (budget.TryTakeShare(key))
            {
                return new CountedConnection(connection, () => budget.GiveBack(key));
            }

            // Closed aside, so the accept loop goes on; its place is free once its socket is.
            _ = RefuseAsync(connection);
        }
    }

    private async Task RefuseAsync(ConnectionContext connection)
    {
        try
        {
            connection.Abort(new ConnectionAbortedException("The client address holds its share of connections."));
            await connection.DisposeAsync();
        }
        finally
        {
            budget.GiveBack();
        }
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        unbound.Cancel();
        return inner.UnbindAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        unbound.Cancel();
        await inner.DisposeAsync();
        unbound.Dispose();
    }
}
