using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles for the renderer: positions, normals and texture coordinates per vertex, and three
/// indices per triangle (counter-clockwise seen from the front). The renderer uploads a mesh once and
/// again whenever <see cref="Version"/> changes, so call <see cref="MarkChanged"/> after editing the arrays.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Every vertex needs one normal and one texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes, one triangle each.", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {index} is outside the {vertices.Length} vertices.");
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Increases each time the vertex data is marked as changed.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>The smallest box holding every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var vertex in Vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }
        return (min, max);
    }

    /// <summary>
    /// One mesh made of several, each placed by its matrix (row-vector convention), so a model of
    /// many parts draws in one call.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Placement)> parts)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new int[indexCount];
        int vertexAt = 0, indexAt = 0;
        foreach (var (mesh, placement) in parts)
        {
            // Normals follow the inverse transpose so that scaled parts keep upright normals.
            var normalMatrix = Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : placement;
            var mirrored = placement.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices[vertexAt + i] = Vector3.Transform(mesh.Vertices[i], placement);
                var normal = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[vertexAt + i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
                uvs[vertexAt + i] = mesh.Uvs[i];
            }
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                // A mirroring placement turns triangles inside out; swap two corners to keep them facing out.
                indices[indexAt + i] = mesh.Indices[i] + vertexAt;
                indices[indexAt + i + 1] = mesh.Indices[mirrored ? i + 2 : i + 1] + vertexAt;
                indices[indexAt + i + 2] = mesh.Indices[mirrored ? i + 1 : i + 2] + vertexAt;
            }
            vertexAt += mesh.Vertices.Length;
            indexAt += mesh.Indices.Length;
        }
        return new Mesh(name, vertices, normals, uvs, indices);
    }
}
