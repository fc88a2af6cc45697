using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Screens;

/// <summary>The main camera over the board and the UI camera of the screens.</summary>
public interface ICamera
{
    Camera UICamera { get; }
    Camera MainCamera { get; }

    /// <summary>A screen point (pixels) in the board's world, through the main camera.</summary>
    Vec3 GameScreenToWorldPoint(Vec3 pos);

    /// <summary>A point seen by the UI camera, converted to the main camera's world.</summary>
    Vec3 UIScreenToWorldPoint(Vec3 pos);

    /// <summary>Places and sizes the main camera for the board's view box and the screen's shape.</summary>
    void Init(Bounds view);

    Camera GetUICamera();
}
