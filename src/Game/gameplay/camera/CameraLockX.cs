using Engine;

namespace RopeDelivery;

/// <summary>Pins a virtual camera's x position after its placement stage; the other axes follow freely.</summary>
public class CameraLockX : CameraExtension
{
    public float m_XPosition;

    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body && Enabled) state.RawPosition.X = m_XPosition;
    }
}
