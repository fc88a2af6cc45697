using System.Net;
using System.Net.Sockets;
using CashOutServer.Hosting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace CashOutServer.Tests.Hosting;

/// <summary>
/// The web server's socket listener behind the connection gate, on loopback: at the cap nothing more is accepted
/// until an open connection is disposed, and a listener that is unbound stops waiting.
/// </summary>
public sealed class GatedListenerFactoryTests : IAsyncDisposable
{
    // A bound on waiting for what must happen, not an expectation of speed.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private readonly List<Socket> _clients = [];
    private ConnectionGate _gate = null!;
    private IConnectionListener _listener = null!;

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
            client.Dispose();
        await _listener.DisposeAsync();
        _gate.Dispose();
    }

    [Fact]
    public async Task AtTheCapTheNextConnectionWaitsUntilAnOpenOneIsDisposedAndADoubleDisposeFreesOnePlace()
    {
        await Listen(cap: 2);
        await Connect(3);
        var first = await Accept();
        var second = await Accept();

        var third = _listener.AcceptAsync().AsTask();
        Assert.False(third.IsCompleted);
        Assert.Equal(2, _gate.Open);

        await first.DisposeAsync();
        var accepted = await third.WaitAsync(Bound);
        Assert.NotNull(accepted);
        Assert.Equal(2, _gate.Open);
        Assert.Equal(1, _gate.TakeWaits());

        await second.DisposeAsync();
        await second.DisposeAsync();
        Assert.Equal(1, _gate.Open);
        await accepted.DisposeAsync();
        Assert.Equal(0, _gate.Open);
    }

    [Theory]
    [InlineData(true)]  // waiting at the cap
    [InlineData(false)] // waiting for a client below the cap
    public async Task UnbindingEndsAWaitingAcceptWithNullAndKeepsNoPlaceForIt(bool atTheCap)
    {
        await Listen(cap: 1);
        ConnectionContext? open = null;
        if (atTheCap)
        {
            await Connect(1);
            open = await Accept();
        }

        var waiting = _listener.AcceptAsync().AsTask();
        Assert.False(waiting.IsCompleted);
        await _listener.UnbindAsync();

        Assert.Null(await waiting.WaitAsync(Bound));
        Assert.Equal(atTheCap ? 1 : 0, _gate.Open);
        if (open is not null)
            await open.DisposeAsync();
        Assert.Equal(0, _gate.Open);
    }

    private async Task Listen(int cap)
    {
        _gate = new ConnectionGate(cap);
        var sockets = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance);
        _listener = await new GatedListenerFactory(sockets, _gate).BindAsync(new IPEndPoint(IPAddress.Loopback, 0));
    }

    private async Task Connect(int count)
    {
        var port = ((IPEndPoint)_listener.EndPoint).Port;
        for (var i = 0; i < count; i++)
        {
            var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            _clients.Add(client);
            // The kernel completes the handshake from its backlog: connecting needs no accept.
            await client.ConnectAsync(IPAddress.Loopback, port).WaitAsync(Bound);
        }
    }

    private async Task<ConnectionContext> Accept() =>
        await _listener.AcceptAsync().AsTask().WaitAsync(Bound) ?? throw new InvalidOperationException("the listener stopped");
}
