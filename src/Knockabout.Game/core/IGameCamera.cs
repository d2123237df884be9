namespace Knockabout.Game.Core;

/// <summary>
/// What the game flow asks of the camera rig: which virtual camera leads. The rig sits with the
/// player, above the flow, so the flow is handed this (the game scene's <c>CameraController</c>
/// implements it) instead of the rig itself.
/// </summary>
public interface IGameCamera
{
    /// <summary>The camera that follows the player through a level.</summary>
    void SetGameplayCameraActive();

    /// <summary>The camera of a won level's reward screen.</summary>
    void SetLevelCompleteCameraActive();
}
