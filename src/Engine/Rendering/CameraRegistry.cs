/*
 * Holds the cameras that add and remove themselves through OnEnable and OnDisable; Main searches
 * this list anew on each read.
 */
namespace Engine;

/// <summary>The enabled cameras of the world, in the order they were enabled.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _enabled = [];

    public IReadOnlyList<Camera> Enabled => _enabled;

    public Camera? Main
    {
        get
        {
            foreach (var camera in _enabled)
            {
                if (camera.CompareTag(Camera.MainCameraTag)) return camera;
            }
            return _enabled.Count > 0 ? _enabled[0] : null;
        }
    }

    public void Add(Camera camera)
    {
        // Remove takes out one entry, so a duplicate would leave a disabled camera listed.
        if (!_enabled.Contains(camera)) _enabled.Add(camera);
    }

    public void Remove(Camera camera) => _enabled.Remove(camera);
}
