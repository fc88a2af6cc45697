namespace CashOutServer.Hosting;

/// <summary>
/// The count of open connections, shared by every listener: a connection holds a place from its accept until
/// it is disposed, which is as long as it holds a descriptor. At the cap, accepting waits for a free place.
/// </summary>
public sealed class ConnectionGate : IDisposable
{
    private readonly SemaphoreSlim _places;
    private long _waits;

    public ConnectionGate(int cap)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        Cap = cap;
        _places = new SemaphoreSlim(cap, cap);
    }

    /// <summary>The most connections open at once.</summary>
    public int Cap { get; }

    /// <summary>Connections open now.</summary>
    public int Open => Cap - _places.CurrentCount;

    /// <summary>How often accepting has had to wait at the cap since the last call, which starts the count again.</summary>
    public long TakeWaits() => Interlocked.Exchange(ref _waits, 0);

    /// <summary>Takes a place, waiting while there is none.</summary>
    internal async ValueTask EnterAsync(CancellationToken cancellationToken)
    {
        if (_places.Wait(0, CancellationToken.None))
            return;
        Interlocked.Increment(ref _waits);
        await _places.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    internal void Leave() => _places.Release();

    public void Dispose() => _places.Dispose();
}
