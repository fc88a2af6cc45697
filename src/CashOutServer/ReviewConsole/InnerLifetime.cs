namespace CashOutServer.ReviewConsole;

/// <summary>
/// The console's host lifetime: it starts and stops with the server it runs in, so it neither hooks the
/// process's signals nor logs a start of its own.
/// </summary>
internal sealed class InnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
