using Engine.Services;
using Game.Board.Handlers;

namespace Game.Board;

/// <summary>One board handler: the base the command queue dispatches to, the class bound to it, and its place in each start-up order.</summary>
public sealed class BoardHandler
{
    /// <summary>The creation position of a handler that start-up does not request itself: the command queue's constructor creates it.</summary>
    public const int CreatedByQueue = 0;

    private readonly Action<FrameworkCore> _bind;

    private BoardHandler(Type service, Type implementation, int binding, int creation, int wiring, Action<FrameworkCore> bind)
    {
        Service = service;
        Implementation = implementation;
        Binding = binding;
        Creation = creation;
        Wiring = wiring;
        _bind = bind;
    }

    /// <summary>The abstract handler the queue and the container know it by.</summary>
    public Type Service { get; }

    /// <summary>The class bound to <see cref="Service"/>.</summary>
    public Type Implementation { get; }

    /// <summary>Position among the handlers when the services are bound.</summary>
    public int Binding { get; }

    /// <summary>Position among the handlers that start-up requests, or <see cref="CreatedByQueue"/>.</summary>
    public int Creation { get; }

    /// <summary>Position among the handlers when the board hands them its references.</summary>
    public int Wiring { get; }

    public static BoardHandler Of<TService, TImpl>(int binding, int creation, int wiring)
        where TService : BaseHandler where TImpl : class, TService =>
        new(typeof(TService), typeof(TImpl), binding, creation, wiring, static core => core.Bind<TService, TImpl>());

    /// <summary>The same handler, positions and all, bound to another class (test rigs swap in recording handlers).</summary>
    internal BoardHandler BoundTo(Type implementation, Action<FrameworkCore> bind) =>
        new(Service, implementation, Binding, Creation, Wiring, bind);

    internal void BindIn(FrameworkCore core) => _bind(core);
}
