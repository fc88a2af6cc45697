/*
 * PreLoad hands back a completed task, so an awaiting caller goes on at once, and locks, previews
 * and resets leave no trace. The getters return the public static points, so a test can compare
 * results with the same values.
 */
using Engine.Mathematics;
using Game.Screens;

namespace Play.Tests;

/// <summary>A main screen with nothing on it but the level bar's three points.</summary>
internal sealed class FakeGameUI : IGameUI
{
    public static readonly Vec3 PreLevelBall = new(1.2f, 14.5f, 0);
    public static readonly Vec3 LevelCenter = new(4.5f, 14.8f, 0);
    public static readonly Vec3 NextLevelBall = new(7.8f, 14.5f, 0);

    public Task PreLoad(bool visible) => Task.CompletedTask;
    public void Lock() { }
    public void Unlock() { }
    public void ShowPreview(int p) { }
    public void HidePreview() { }
    public void Reset() { }
    public Vec3 GetPreLevelBallPosition() => PreLevelBall;
    public Vec3 GetLevelCenterPosition() => LevelCenter;
    public Vec3 GetNextLevelBallPosition() => NextLevelBall;
}
