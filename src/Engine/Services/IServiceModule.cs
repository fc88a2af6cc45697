namespace Engine.Services;

/// <summary>
/// A service provider of the framework core: it registers its services when the core starts and
/// releases them when the core quits.
/// </summary>
public interface IServiceModule
{
    string Name { get; }

    /// <summary>Registers this provider's services with the core (instances or bindings).</summary>
    Task StartAsync(FrameworkCore core);

    /// <summary>Releases what <see cref="StartAsync"/> made. Called in reverse order of start.</summary>
    void Quit(FrameworkCore core);
}
