/*
 * Checks how a tile turns a grade and a cell state into its label, colour, backgrounds and badges.
 * Each test takes a tile from its own TileRig, calls Show or RefreshState on it and reads the
 * result at once, with no frames stepped. The rig has already shown the tile once, so the grade
 * and state given to it are the "before" of each test.
 */
using Engine.Mathematics;
using Game.App;

namespace Game.Tests.View;

public sealed class NodeShowTests
{
    /// <summary>
    /// The text is 2 to the power p, so p = 10 reads 1024. Font size doesn't simply fall with
    /// length: four digits take 5, seven take 6. Grades 10 and 20 share a colour but use different
    /// backgrounds.
    /// </summary>
    [Theory]
    [InlineData(3, true, "#e5a87e", "8", 10f)]
    [InlineData(9, true, "#f4727e", "512", 6f)]
    [InlineData(10, false, "#fecd6e", "1024", 5f)]
    [InlineData(11, false, "#e58a8a", "2048", 5f)]
    [InlineData(20, true, "#fecd6e", "1048576", 6f)]
    public void AGradeShowsItsNumberSizeAndColourOnExactlyOneBackgroundStyle(int p, bool first, string hex, string text, float size)
    {
        using var rig = new TileRig();
        var tile = rig.Tile(1);

        tile.Show(p);

        Assert.Equal(p, tile.P);
        Assert.Equal(text, tile.Label.Text);
        Assert.Equal(size, tile.Label.FontSize);
        Assert.Equal(first, tile.Background1.Enabled);
        Assert.Equal(!first, tile.Background2.Enabled);
        Assert.Equal(Rgba.FromHex(hex), tile.Color);
    }

    [Theory]
    [InlineData(ENodeState.EPPBall, false, true)]
    [InlineData(ENodeState.EPPCorner, true, false)]
    [InlineData(ENodeState.ENormal, false, false)]
    public void TheCellStateShowsAtMostOneBadge(ENodeState state, bool corner, bool ball)
    {
        using var rig = new TileRig();
        // Starting with the corner badge on makes the ENormal row prove that a badge is cleared,
        // and the EPPBall row that one replaces the other.
        var tile = rig.Tile(4, ENodeState.EPPCorner);

        tile.RefreshState(state);

        Assert.Equal(corner, tile.PPCorner.ActiveSelf);
        Assert.Equal(ball, tile.PPBall.ActiveSelf);
    }

    [Fact]
    public void AnUnknownCellStateLeavesTheBadgesAsTheyWere()
    {
        using var rig = new TileRig();
        var tile = rig.Tile(4, ENodeState.EPPBall);

        // The cast makes a value the enum doesn't have to define, and C# doesn't check it.
        tile.RefreshState((ENodeState)7);

        Assert.True(tile.PPBall.ActiveSelf);
        Assert.False(tile.PPCorner.ActiveSelf);
    }

    [Fact]
    public void ShowWithACellRemembersTheCellAndTheState()
    {
        using var rig = new TileRig();
        var tile = rig.Tile(1);

        // Grade, x and y all differ, so swapped arguments would fail the comparison below.
        tile.Show(ENodeState.EPPBall, 6, 3, 2);

        Assert.Equal((6, 3, 2, ENodeState.EPPBall), (tile.P, tile.X, tile.Y, tile.NodeState));
        Assert.Equal("64", tile.Label.Text);
        Assert.True(tile.PPBall.ActiveSelf);
    }
}
