namespace Engine;

/// <summary>The steps of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    /// <summary>Placement: where the camera stands (follow target plus offset).</summary>
    Body,

    /// <summary>Orientation: where the camera looks (look-at target).</summary>
    Aim,

    /// <summary>After placement and orientation, before the state reaches the main camera.</summary>
    Finalize,
}
