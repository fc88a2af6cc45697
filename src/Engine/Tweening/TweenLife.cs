/*
 * Tells whether a run is still going and how it ended.
 */
namespace Engine.Tweening;

internal enum TweenLife : byte
{
    Alive,
    Completed,
    Killed,
}
