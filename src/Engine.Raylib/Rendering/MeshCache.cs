using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The GPU copies of the scene's meshes: uploaded on first use, again when the mesh's version changes,
/// and released once a mesh has not been drawn for a while (a finished level's models).
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int FramesBeforeRelease = 600;

    private readonly Dictionary<Engine.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Mesh> _stale = [];

    /// <summary>An uploaded mesh and the sphere around its vertices, for skipping it when out of view.</summary>
    public sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public System.Numerics.Vector3 Centre;
        public float Radius;
        public int Version;
        public long LastUsed;
    }

    /// <summary>The uploaded mesh; false for a mesh with nothing to draw or too many vertices for 16-bit indices.</summary>
    public bool TryGet(Engine.Mesh mesh, long frame, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Entry? uploaded)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version != mesh.Version)
            {
                RL.UnloadMesh(entry.Gpu);
                _entries.Remove(mesh);
            }
            else
            {
                entry.LastUsed = frame;
                uploaded = entry;
                return true;
            }
        }
        uploaded = null;
        if (mesh.TriangleCount == 0) return false;
        if (mesh.Vertices.Length > ushort.MaxValue + 1)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; split it into parts of at most 65536.");
            return false;
        }
        var (min, max) = mesh.Bounds();
        uploaded = new Entry { Gpu = Upload(mesh), Centre = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f, Version = mesh.Version, LastUsed = frame };
        _entries[mesh] = uploaded;
        return true;
    }

    /// <summary>Releases the meshes not drawn for a while.</summary>
    public void ReleaseUnused(long frame)
    {
        if (frame % 60 != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            if (frame - entry.LastUsed > FramesBeforeRelease) _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            RL.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) RL.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }

    // The arrays come from raylib's allocator, so unloading the mesh frees them.
    private static Raylib_cs.Mesh Upload(Engine.Mesh mesh)
    {
        var vertexCount = mesh.Vertices.Length;
        var gpu = new Raylib_cs.Mesh(vertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<System.Numerics.Vector3>();
        var normals = gpu.NormalsAs<System.Numerics.Vector3>();
        var uvs = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var indices = gpu.IndicesAs<ushort>();
        mesh.Vertices.AsSpan().CopyTo(vertices);
        mesh.Normals.AsSpan().CopyTo(normals);
        mesh.Uvs.AsSpan().CopyTo(uvs);
        for (var i = 0; i < mesh.Indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }
}
