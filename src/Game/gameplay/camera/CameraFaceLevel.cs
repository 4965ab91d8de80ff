using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Keeps a virtual camera facing the level square-on after its aim stage, so a camera pinned in x that
/// looks at a box off to one side does not swing round and show the level from the side. The camera
/// still rises and falls with what it follows; only its turn is held.
/// </summary>
public class CameraFaceLevel : CameraExtension
{
    /// <summary>The held orientation; the default looks straight down -Z at the play plane.</summary>
    public Quaternion m_Orientation = Quaternion.Identity;

    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Aim && Enabled) state.RawOrientation = m_Orientation;
    }
}
