namespace Game.Board.Commands;

/// <summary>A handler operation fed from one command record, passed by reference so that large records are not copied.</summary>
internal delegate void RecordCall<TRecord>(in TRecord record) where TRecord : ICommandData;
