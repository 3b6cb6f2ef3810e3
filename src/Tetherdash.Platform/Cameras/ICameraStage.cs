namespace Tetherdash.Platform;

/// <summary>
/// A last word on the picture: a component on a <see cref="CameraBrain"/>'s object that may change
/// the state the director worked out (after its cameras and any blend) before it reaches the render
/// camera, such as keeping the camera out of scenery. Stages run in the order they were added.
/// </summary>
public interface ICameraStage
{
    /// <summary>The picture to show instead of <paramref name="state"/>; <paramref name="deltaTime"/> is the director's frame time.</summary>
    CameraState Process(in CameraState state, float deltaTime);
}
