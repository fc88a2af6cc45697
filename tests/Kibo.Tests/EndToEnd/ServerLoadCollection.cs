namespace Kibo.Tests.EndToEnd;

/// <summary>
/// The flood and memory tests load the machine on purpose and bound how long the server may take to
/// answer: they run alone, after the parallel tests, so that neither slows the other past its bound.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServerLoadCollection
{
    public const string Name = "Server under load";
}
