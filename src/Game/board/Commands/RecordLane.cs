namespace Game.Board.Commands;

/// <summary>
/// The waiting records of one record type, first in first out. The queue keeps the arrival order across
/// types and each lane its own records, so value records are stored as they are and never boxed.
/// </summary>
internal abstract class RecordLane
{
    /// <summary>Takes the lane's oldest record and hands it to the route of its state; a route that needs another record type drops it.</summary>
    public abstract void DispatchNext(CommandRoute? route);

    public abstract void Clear();
}

internal sealed class RecordLane<TRecord> : RecordLane where TRecord : ICommandData
{
    private readonly Queue<TRecord> _records = new(16);

    public void Push(in TRecord record) => _records.Enqueue(record);

    public override void DispatchNext(CommandRoute? route)
    {
        var record = _records.Dequeue();
        if (route is RecordRoute<TRecord> exact) exact.Call(in record);
        else if (route is AnyRecordRoute any) any.Call();
        // A value record of another type can never fit; an object record may be of a derived class, or
        // posted under its interface, so its run-time type decides.
        else if (route is not null && !typeof(TRecord).IsValueType) route.Handle(record);
    }

    public override void Clear()
    {
        _records.Clear();
        _records.TrimExcess();
    }
}
