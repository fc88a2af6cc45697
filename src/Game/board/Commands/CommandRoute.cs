namespace Game.Board.Commands;

/// <summary>What the queue calls for one command state, and which record type that call needs.</summary>
internal abstract class CommandRoute
{
    /// <summary>Calls the handler for a record whose static type differs from the one required, if its run-time type fits.</summary>
    public abstract void Handle(object record);
}

/// <summary>A state whose call reads a record's fields: only a record of the required type (or, for a class, a type derived from it) reaches it.</summary>
internal sealed class RecordRoute<TRecord>(RecordCall<TRecord> call) : CommandRoute where TRecord : ICommandData
{
    public void Call(in TRecord record) => call(in record);

    public override void Handle(object record)
    {
        if (record is TRecord fits) call(in fits);
    }
}

/// <summary>A state whose call needs no fields: any record with that state reaches it.</summary>
internal sealed class AnyRecordRoute(Action call) : CommandRoute
{
    public void Call() => call();

    public override void Handle(object record) => call();
}
