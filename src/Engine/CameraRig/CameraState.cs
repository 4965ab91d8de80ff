using System.Numerics;

namespace Engine;

/// <summary>
/// What a virtual camera computes each frame and the brain puts on the main camera: a position, an
/// orientation (looking along its local −Z, like <see cref="Camera"/>) and a lens. Extensions may change
/// the raw values after each pipeline stage.
/// </summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public LensSettings Lens;

    public CameraState(Vector3 position, Quaternion orientation, LensSettings lens)
    {
        RawPosition = position;
        RawOrientation = orientation;
        Lens = lens;
    }

    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => new(
        Vector3.Lerp(from.RawPosition, to.RawPosition, t),
        Quaternion.Slerp(from.RawOrientation, to.RawOrientation, t),
        LensSettings.Lerp(from.Lens, to.Lens, t));
}
