using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A group drawn as one picture: handed to the backend as a group at its alpha while it fades, else part by part.</summary>
public sealed class GroupPictureTests
{
    [Theory]
    // Backend draws groups, group flagged, group alpha: expected group marks, and the part's alpha as drawn.
    [InlineData(true, true, 0.4f, 0.4f, 0.5f)]
    [InlineData(true, true, 1f, -1f, 0.5f)]
    [InlineData(false, true, 0.4f, -1f, 0.2f)]
    [InlineData(true, false, 0.4f, -1f, 0.2f)]
    public void AFadingGroupGoesToTheBackendAsOneGroupWithItsPartsAtTheirOwnAlpha(bool backendDrawsGroups, bool flagged, float groupAlpha, float expectedGroup, float expectedPart)
    {
        using var f = new UIFixture(540, 960);
        f.T.Backend.DrawsGroups = backendDrawsGroups;
        var starts = new List<float>();
        var ends = 0;
        f.T.Backend.OnGroupStart = a => starts.Add(a);
        f.T.Backend.OnGroupEnd = () => ends++;
        var cover = UIFixture.At(f.Canvas.RectTransform, "Cover", 540, 960, 1080, 1920);
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.DrawnAsOnePicture = flagged;
        group.Alpha = groupAlpha;
        var part = UIFixture.At(cover, "Part", 540, 960, 200, 200).GameObject.AddComponent<Image>();
        part.Color = Rgba.White.WithAlpha(0.5f);

        f.Frame();

        Assert.Equal(expectedGroup < 0 ? [] : [expectedGroup], starts);
        Assert.Equal(starts.Count, ends);
        Assert.Equal(expectedPart, Assert.Single(f.Sprites).Color.A, 3);
    }
}
