using Game.App;

namespace Game.Board.Commands;

/// <summary>The command queue's dispatch table, one route per state, filled once by the handlers when the queue is built.</summary>
internal sealed class CommandRoutes
{
    private CommandRoute?[] _routes = [];

    /// <summary>A state whose call needs a record of type TRecord; records of any other type are dropped.</summary>
    public void On<TRecord>(CState state, RecordCall<TRecord> call) where TRecord : ICommandData =>
        Set(state, new RecordRoute<TRecord>(call));

    /// <summary>A state whose call needs no fields: any record with that state reaches it.</summary>
    public void OnAny(CState state, Action call) => Set(state, new AnyRecordRoute(call));

    /// <summary>The route of a state; null for a state no handler takes.</summary>
    public CommandRoute? this[CState state] => (uint)state < (uint)_routes.Length ? _routes[(int)state] : null;

    private void Set(CState state, CommandRoute route)
    {
        if (state < 0) throw new ArgumentOutOfRangeException(nameof(state), state, "Command states are not negative.");
        if ((int)state >= _routes.Length) Array.Resize(ref _routes, (int)state + 1);
        if (_routes[(int)state] is not null) throw new InvalidOperationException($"Two handlers take the command state {state}.");
        _routes[(int)state] = route;
    }
}
