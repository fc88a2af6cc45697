namespace Kibo.Tests.JsonCorpus;

/// <summary>One generated corpus document; Valid tells whether the SDK's reader must give a value for it.</summary>
public sealed record JsonCorpusCase(string Name, string Text, bool Valid)
{
    public override string ToString() => Name;
}
