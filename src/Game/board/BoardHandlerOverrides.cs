using Engine.Services;
using Game.Board.Handlers;

namespace Game.Board;

/// <summary>Other classes to bind to some of the board handlers, keeping their places in the start-up orders.</summary>
public sealed class BoardHandlerOverrides
{
    private readonly Dictionary<Type, (Type Implementation, Action<FrameworkCore> Bind)> _bindings = [];

    /// <summary>Binds TImpl to the handler TService instead of the game's class.</summary>
    public BoardHandlerOverrides Use<TService, TImpl>() where TService : BaseHandler where TImpl : class, TService
    {
        _bindings[typeof(TService)] = (typeof(TImpl), static core => core.Bind<TService, TImpl>());
        return this;
    }

    internal BoardHandler Apply(BoardHandler handler) =>
        _bindings.TryGetValue(handler.Service, out var b) ? handler.BoundTo(b.Implementation, b.Bind) : handler;

    internal IEnumerable<Type> Services => _bindings.Keys;
}
