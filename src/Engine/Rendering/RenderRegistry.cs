/*
 * Keeps one list per kind of drawable component, which the components join when enabled and leave
 * when disabled. The renderer side reads them through the read-only properties, which expose the
 * live lists rather than copies. Enabling or disabling a component while enumerating its list
 * therefore makes the enumeration throw.
 */
namespace Engine;

/// <summary>What the renderer draws this frame: the enabled renderers, lights and particle systems of active objects, in the order they were enabled.</summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<LineRenderer> _lineRenderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<ParticleSystem> _particleSystems = [];

    public int Order => 1000;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<LineRenderer> LineRenderers => _lineRenderers;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    internal void Add(MeshRenderer renderer) => AddOnce(_meshRenderers, renderer);
    internal void Remove(MeshRenderer renderer) => _meshRenderers.Remove(renderer);
    internal void Add(LineRenderer renderer) => AddOnce(_lineRenderers, renderer);
    internal void Remove(LineRenderer renderer) => _lineRenderers.Remove(renderer);
    internal void Add(Light light) => AddOnce(_lights, light);
    internal void Remove(Light light) => _lights.Remove(light);
    internal void Add(ParticleSystem system) => AddOnce(_particleSystems, system);
    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    private static void AddOnce<T>(List<T> list, T item)
    {
        // A second entry would outlive the component's disabling, because Remove takes out just
        // the first match. The search is linear in the number of registered items.
        if (!list.Contains(item)) list.Add(item);
    }
}
