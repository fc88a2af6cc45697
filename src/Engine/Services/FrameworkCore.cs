using Engine.Core;
using Engine.Events;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Services;

/// <summary>
/// The application framework core: a singleton service container over Microsoft's DI, its service
/// providers, and the event bus. Services are created on first request with constructor injection and
/// disposed in reverse order of creation when the core closes.
/// </summary>
public sealed class FrameworkCore : IDisposable
{
    private readonly ServiceCollection _services = new();
    private readonly List<IServiceModule> _modules = [];
    private readonly List<IServiceModule> _started = [];
    private readonly List<Type> _created = [];
    private readonly HashSet<Type> _bound = [];
    private ServiceProvider? _provider;
    private bool _closed;

    public EventBus Events { get; } = new();

    /// <summary>Called when a provider fails to start, with its name and the error.</summary>
    public Action<string, Exception>? StartError { get; set; }

    public bool IsStarted { get; private set; }

    /// <summary>The core of the host running on this thread.</summary>
    public static FrameworkCore? Current => EngineHost.Current?.Framework;

    /// <summary>Service types in the order their singletons were created.</summary>
    public IReadOnlyList<Type> CreationOrder => _created;

    public void AddProvider(IServiceModule module)
    {
        if (IsStarted) throw new InvalidOperationException("Providers are added before the core starts.");
        _modules.Add(module);
    }

    /// <summary>Starts the providers in order. A failing provider is reported and the others still start.</summary>
    public async Task StartAsync()
    {
        if (IsStarted) return;
        foreach (var m in _modules)
        {
            try
            {
                await m.StartAsync(this);
                _started.Add(m);
            }
            catch (Exception e)
            {
                if (StartError is { } cb) cb(m.Name, e);
                else Log.Error($"{m.Name} --> {e}");
            }
        }
        IsStarted = true;
    }

    /// <summary>Binds TService to a singleton of TImpl, created on first request.</summary>
    public void Bind<TService, TImpl>() where TService : class where TImpl : class, TService
    {
        EnsureOpenForBinding(typeof(TService));
        _services.AddSingleton<TService>(sp =>
        {
            var instance = ActivatorUtilities.CreateInstance<TImpl>(sp);
            _created.Add(typeof(TService));
            return instance;
        });
    }

    /// <summary>Binds TService to a factory, for services that need more than constructor injection.</summary>
    public void Bind<TService>(Func<IServiceProvider, TService> factory) where TService : class
    {
        EnsureOpenForBinding(typeof(TService));
        _services.AddSingleton(sp =>
        {
            var instance = factory(sp);
            _created.Add(typeof(TService));
            return instance;
        });
    }

    /// <summary>Binds an existing object. The container does not dispose it; its owner does.</summary>
    public void BindInstance<TService>(TService instance) where TService : class
    {
        EnsureOpenForBinding(typeof(TService));
        _services.AddSingleton(instance);
    }

    public bool IsBound<T>() => _bound.Contains(typeof(T));

    /// <summary>True once the singleton bound to T has been created.</summary>
    public bool IsCreated<T>() => _created.Contains(typeof(T));

    public T Get<T>() where T : notnull => (T)Get(typeof(T));

    public object Get(Type type)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        _provider ??= _services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = false, ValidateScopes = false });
        return _provider.GetRequiredService(type);
    }

    public T? TryGet<T>() where T : class => _bound.Contains(typeof(T)) ? Get<T>() : null;

    private void EnsureOpenForBinding(Type t)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        if (_provider is not null)
            throw new InvalidOperationException($"Cannot bind {t.Name}: services are bound before the first one is requested.");
        if (!_bound.Add(t)) throw new InvalidOperationException($"{t.Name} is already bound.");
    }

    /// <summary>Disposes created services (newest first), then lets the providers quit (last started first).</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _provider?.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, "disposing services");
        }
        for (var i = _started.Count - 1; i >= 0; i--)
        {
            try { _started[i].Quit(this); }
            catch (Exception e) { Log.Exception(e, $"quitting {_started[i].Name}"); }
        }
        _started.Clear();
    }

    public void Dispose() => Close();
}
