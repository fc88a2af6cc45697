/*
 * Stand in for the command queue and the line service so that stage tests can see what was asked
 * for without running it. Each call appends one short text to a list in call order, and tests
 * compare the whole list, so an extra, missing or reordered call fails.
 */
using Engine.Mathematics;
using Game.App;
using Game.Board;
using Game.Board.Commands;
using Game.View;

namespace Game.Tests.Board;

/// <summary>A command queue that only records what was posted to it.</summary>
internal sealed class PostedCommands : ICommand
{
    public List<string> Posted { get; } = [];

    public void AddShuffleCommand() => Posted.Add("shuffle");
    public void AddDoubleCommand() => Posted.Add("double");
    /// <summary>
    /// The cell is part of the text, so a crash sent to the wrong cell fails the comparison.
    /// </summary>
    public void AddCrashNodeCommand(CellCoord crood) => Posted.Add($"crash {crood.X},{crood.Y}");
    public void AddTouchCommand(CState state, Vec3 pos) => Posted.Add("touch");
    public void AddConnectCommand(CState state, CellCoord crood) => Posted.Add("connect");
    public void AddMergeCommand(CellCoord[] croods) => Posted.Add("merge");
    public void AddFallCommand(CellCoord[] croods) => Posted.Add("fall");
    public void AddFilterCommand(int filter) => Posted.Add("filter");
    public void AddPostCommand(int len, int p, double score, CellCoord crood, bool isShowLevelPP) => Posted.Add("post");
    public void AddHitCommand() => Posted.Add("hit");
    /// <summary>
    /// Generic posts are logged by the name of their state, as the record type itself is not kept.
    /// </summary>
    public void Add<TRecord>(in TRecord data) where TRecord : ICommandData => Posted.Add(data.State.ToString());
}

/// <summary>A line service that records its calls.</summary>
internal sealed class RecordedLines : ILine
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Already completed, so a caller awaiting the preload goes straight on.
    /// </summary>
    public Task PreLoad(int preloadCount, int threshold, int x, int y) => Task.CompletedTask;
    public void RentLine(Vec3 start, Vec3 end, Rgba color) => Calls.Add($"rent {start} {end} {color.ToHex()}");
    public void ReturnLine(Vec3 start, Vec3 end) => Calls.Add($"return {start} {end}");
    public void ReturnAllLines() => Calls.Add("return all");
}
