using System.Net;
using Microsoft.AspNetCore.Connections;

namespace CashOutServer.Hosting;

/// <summary>
/// Opens the web server's listeners through a <see cref="ConnectionGate"/>: at the cap they stop accepting,
/// so further connections wait in the kernel's listen backlog, where they take no descriptor of ours.
/// </summary>
/// <remarks>
/// The web server's own connection limit closes an extra connection only after accepting it, on a pool
/// thread; a burst of idle connections is accepted faster than that, the process reaches its open-file limit,
/// and the socket listener then retries its failing accept at once, in a loop. Out of descriptors, the runtime
/// cannot start a thread or read its memory figures and aborts with "Out of memory." Not accepting at the cap
/// keeps the descriptors that connections take below it.
/// </remarks>
public sealed class GatedListenerFactory(IConnectionListenerFactory inner, ConnectionGate gate) : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new GatedListener(await inner.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), gate);

    public bool CanBind(EndPoint endpoint) => inner is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);

    private sealed class GatedListener(IConnectionListener inner, ConnectionGate gate) : IConnectionListener
    {
        // Cancelled on unbind: the web server waits for a pending accept to return null before it stops.
        private readonly CancellationTokenSource _unbound = new();

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
            try
            {
                await gate.EnterAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_unbound.IsCancellationRequested)
            {
                return null;
            }
            try
            {
                var connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
                if (connection is not null)
                    return new GatedConnection(connection, gate);
            }
            catch
            {
                gate.Leave();
                throw;
            }
            gate.Leave();
            return null;
        }

        public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            await _unbound.CancelAsync().ConfigureAwait(false);
            await inner.UnbindAsync(cancellationToken).ConfigureAwait(false);
        }

        public async ValueTask DisposeAsync()
        {
            await _unbound.CancelAsync().ConfigureAwait(false);
            await inner.DisposeAsync().ConfigureAwait(false);
            _unbound.Dispose();
        }
    }
}
