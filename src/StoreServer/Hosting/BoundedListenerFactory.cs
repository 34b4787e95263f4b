using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Tallora.StoreServer.Hosting;

/// <summary>Kestrel's socket transport, with every listener bounded by one <see cref="ConnectionBudget"/>.</summary>
internal sealed class BoundedListenerFactory(IConnectionListenerFactory sockets, ConnectionBudget budget) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new BoundedListener(await sockets.BindAsync(endpoint, cancellationToken), budget);
}
