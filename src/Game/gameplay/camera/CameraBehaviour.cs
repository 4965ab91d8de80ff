using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>Marks the camera object; it only carries the camera's late step priority.</summary>
[ExecutionOrder(eExecutionOrderBase.CameraBehaviour)]
public class CameraBehaviour : Engine.Behaviour;
