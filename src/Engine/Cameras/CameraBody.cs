namespace Engine.Cameras;

/// <summary>How a virtual camera places itself relative to its follow target.</summary>
public enum CameraBody
{
    /// <summary>Stays where its transform is.</summary>
    Fixed = 0,
    /// <summary>At the target's position plus <see cref="VirtualCamera.FollowOffset"/> (world axes).</summary>
    Offset = 1,
    /// <summary>Keeps its rotation and backs off along its forward axis by the camera distance from the tracked point.</summary>
    Framing = 2,
}
