/*
 * Wraps an accepted connection so that disposing it lets another accept go ahead. GatedListener
 * takes the place before it accepts and hands it to this wrapper, which owes it back from then on.
 * The properties and both Abort overloads only forward to the inner connection, so an abort alone
 * returns no place; DisposeAsync does.
 */
using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace CashOutServer.Hosting;

/// <summary>An accepted connection that gives its place in the <see cref="ConnectionGate"/> back once it is disposed.</summary>
internal sealed class GatedConnection(ConnectionContext inner, ConnectionGate gate) : ConnectionContext
{
    private int _left;

    public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }

    public override IFeatureCollection Features => inner.Features;

    public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }

    public override IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }

    public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }

    public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }

    public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

    public override void Abort() => inner.Abort();

    public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

    public override async ValueTask DisposeAsync()
    {
        try
        {
            // The socket is closed here: only then is its descriptor free for the next connection.
            await inner.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            // Exchange yields 0 only to the first caller, so a repeated dispose skips Leave: a
            // second release would free a place that another connection holds, or throw when none
            // is taken. Being in the finally block, it also runs when closing the inner connection
            // throws.
            if (Interlocked.Exchange(ref _left, 1) == 0)
                gate.Leave();
            await base.DisposeAsync().ConfigureAwait(false);
        }
    }
}
