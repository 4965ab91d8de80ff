namespace Engine;

/// <summary>
/// A component beside a <see cref="VirtualCamera"/> that adjusts its state after each pipeline stage
/// (for example, pinning one coordinate). Only enabled extensions are called.
/// </summary>
public abstract class CameraExtension : Behaviour
{
    /// <summary>Called after each stage of <paramref name="vcam"/>'s pipeline, every frame the camera is updated.</summary>
    protected internal abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);
}
