using Engine.Services;
using Game.Board.Handlers;
using Game.Board.Props;
using Game.Board.Turn;
using Game.View;

namespace Game.Board;

/// <summary>
/// The board's handlers, listed once: the binding order, the order in which start-up requests them and the
/// order in which the board wires them all come from this table.
/// </summary>
public static class BoardHandlers
{
    /// <summary>One line per handler; a new one takes the next position in each order.</summary>
    public static IReadOnlyList<BoardHandler> Table { get; } =
    [
        BoardHandler.Of<TouchHandler, StageTouch>(binding: 1, creation: 1, wiring: 1),
        BoardHandler.Of<ConnectHandler, StageConnect>(binding: 2, creation: 2, wiring: 2),
        BoardHandler.Of<MergeHandler, StageMerge>(binding: 3, creation: 3, wiring: 3),
        BoardHandler.Of<FallHandler, StageFall>(binding: 4, creation: 4, wiring: 4),
        BoardHandler.Of<ShuffleHandler, PropShuffle>(binding: 7, creation: 7, wiring: 5),
        BoardHandler.Of<FilterHandler, PropFilter>(binding: 8, creation: 8, wiring: 6),
        BoardHandler.Of<DoubleHandler, PropDouble>(binding: 9, creation: 9, wiring: 7),
        BoardHandler.Of<CrashHandler, PropCrash>(binding: 10, creation: BoardHandler.CreatedByQueue, wiring: 8),
        BoardHandler.Of<HitHandler, StageHit>(binding: 5, creation: 5, wiring: 9),
        BoardHandler.Of<PostHandler, StagePost>(binding: 6, creation: 6, wiring: 10),
    ];

    /// <summary>The handlers in the order they are bound.</summary>
    public static IReadOnlyList<Type> BindingOrder { get; } = Order(h => h.Binding);

    /// <summary>The handlers start-up requests, in that order; those the queue's constructor creates are not among them.</summary>
    public static IReadOnlyList<Type> CreationOrder { get; } = Order(h => h.Creation);

    /// <summary>The handlers in the order the board wires them, which is also the order of the queue's constructor.</summary>
    public static IReadOnlyList<Type> WiringOrder { get; } = Order(h => h.Wiring);

    private static Type[] Order(Func<BoardHandler, int> position)
    {
        var placed = Table.Where(h => position(h) > 0).OrderBy(position).ToArray();
        for (var i = 1; i < placed.Length; i++)
        {
            if (position(placed[i]) == position(placed[i - 1]))
                throw new InvalidOperationException($"{placed[i - 1].Service.Name} and {placed[i].Service.Name} share a position.");
        }

        return placed.Select(h => h.Service).ToArray();
    }

    /// <summary>
    /// Binds the handlers in binding order, then the command queue that dispatches to them. Overrides bind
    /// other classes to some handlers in the same places.
    /// </summary>
    public static FrameworkCore AddBoardHandlers(this FrameworkCore core, BoardHandlerOverrides? overrides = null)
    {
        if (overrides?.Services.FirstOrDefault(s => Table.All(h => h.Service != s)) is { } unknown)
            throw new ArgumentException($"{unknown.Name} is not a board handler.", nameof(overrides));
        foreach (var service in BindingOrder)
        {
            var handler = Table.First(h => h.Service == service);
            (overrides?.Apply(handler) ?? handler).BindIn(core);
        }
        core.Bind<ICommand, CommandController>();
        return core;
    }

    /// <summary>Requests the handlers in creation order, creating those that do not exist yet.</summary>
    public static void CreateBoardHandlers(this FrameworkCore core)
    {
        foreach (var service in CreationOrder) core.Get(service);
    }

    /// <summary>Hands every handler, in wiring order, the board (in its four roles), the queue and the audio.</summary>
    public static void WireBoardHandlers(this FrameworkCore core, StageController stage, ICommand command, IAudio audio)
    {
        foreach (var service in WiringOrder) ((BaseHandler)core.Get(service)).Init(stage, stage, stage, stage, command, audio);
    }
}
