using Engine.Mathematics;
using Game.App;

namespace Game.Board.Commands;

/// <summary>A touch sample: began, moved or ended, at a world position.</summary>
public readonly record struct TouchCommand(CState State, Vec3 Position) : ICommandData;
