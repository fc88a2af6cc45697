/*
 * Checks the flag helpers on NState. Equal is a subset test, not equality, so asking for no flags
 * is true for any state. Add, Remove and Replace change the variable they are called on.
 */
using Game.App;

namespace Game.Tests.App;

public class NodeExtendTests
{
    [Theory]
    [InlineData(NState.Select | NState.Merge, NState.Select, true)]
    [InlineData(NState.Select | NState.Merge, NState.Select | NState.Merge, true)]
    [InlineData(NState.Select, NState.Select | NState.Merge, false)]
    [InlineData((NState)0, NState.Hit, false)]
    [InlineData(NState.Hit | NState.Fall, (NState)0, true)]
    [InlineData((NState)0, (NState)0, true)]
    public void EqualIsTrueWhenEveryAskedFlagIsSet(NState self, NState state, bool expected) =>
        Assert.Equal(expected, self.Equal(state));

    [Fact]
    public void AddRemoveAndReplaceChangeOnlyTheirFlags()
    {
        var s = NState.Fall;
        s.Add(NState.Hit);
        Assert.Equal(NState.Fall | NState.Hit, s);

        // Select was not set, so removing it has no effect; only Fall goes.
        s.Remove(NState.Fall | NState.Select);
        Assert.Equal(NState.Hit, s);

        // Replace takes the flags to remove first, then those to add.
        s.Replace(NState.Hit, NState.Select | NState.Merge);
        Assert.Equal(NState.Select | NState.Merge, s);

        // What is added wins over what is removed.
        s.Replace(NState.Merge, NState.Merge);
        Assert.Equal(NState.Select | NState.Merge, s);
    }
}
