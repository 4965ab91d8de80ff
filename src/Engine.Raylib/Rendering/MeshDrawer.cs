/*
 * Collects the visible renderers, sorts them, packs their per-instance data into one float array
 * and draws them in runs from a single GPU buffer. Solid items fill the front of that buffer and
 * see-through ones follow, so the start index given when writing a list must be the one given when
 * drawing it. The two lists are filled and emptied within one call to Draw, while the array and
 * the buffer are kept between frames and only grow. Draw relies on the mesh cache for vertex
 * arrays and bounds, and on the shader for attribute locations.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws the scene's mesh renderers through the lit shader. Renderers outside the camera's view are
/// skipped; the rest are grouped by mesh and texture and each group goes out as one instanced draw,
/// with every instance's matrices, colour and emission in one buffer uploaded once a frame. Solid
/// surfaces draw nearest first within a group so hidden pixels fail the depth test early; see-through
/// ones draw farthest first without writing depth, so what lies behind them shows.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// In bytes: 40 floats of 4 bytes make 160 per instance.
    /// </summary>
    private const int InstanceStride = LitShader.InstanceFloats * sizeof(float);

    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private LitShader _shader = null!;
    /// <summary>
    /// Bound for materials without a usable texture, so the shader's texture factor is 1. It is
    /// read at construction, which therefore needs the open window.
    /// </summary>
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private readonly List<Item> _solid = [];
    private readonly List<Item> _seeThrough = [];
    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every call.
    private static readonly Comparison<Item> ByMeshThenNearest = CompareByMeshThenNearest;
    /// <summary>
    /// Sorted by depth alone, since blending depends on the order; equal meshes share a draw only
    /// where they happen to be neighbours.
    /// </summary>
    private static readonly Comparison<Item> FarthestFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    private float[] _instances = new float[LitShader.InstanceFloats * 256];
    private uint _buffer;
    private int _bufferCapacity;

    public MeshDrawer(MeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
    }

    /// <summary>
    /// Depth is the distance from the eye to the bounds' centre measured along the view direction,
    /// not in a straight line.
    /// </summary>
    private readonly record struct Item(MeshRenderer Renderer, Material Material, MeshCache.Entry Mesh, uint Texture, float Depth);

    /// <summary>Draws every visible renderer with <paramref name="shader"/>, whose frame values must be set already.</summary>
    public void Draw(IReadOnlyList<MeshRenderer> renderers, Camera camera, Matrix4x4 viewProjection, LitShader shader, long frame, ref DrawCounts counts)
    {
        _shader = shader;
        Collect(renderers, camera, viewProjection, frame);
        _solid.Sort(ByMeshThenNearest);
        _seeThrough.Sort(FarthestFirst);
        var total = _solid.Count + _seeThrough.Count;
        if (total == 0) return;
        WriteInstances(_solid, 0);
        WriteInstances(_seeThrough, _solid.Count);
        Upload(total);

        Rlgl.EnableShader(_shader.Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        DrawRuns(_solid, 0, ref counts);
        // See-through surfaces are still tested against the depth the solid ones wrote; writing is
        // turned back on afterwards for whatever draws next.
        Rlgl.DisableDepthMask();
        DrawRuns(_seeThrough, _solid.Count, ref counts);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _solid.Clear();
        _seeThrough.Clear();
    }

    public void Dispose()
    {
        // Only the instance buffer is owned here; zero means nothing was ever uploaded.
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
    }

    private void Collect(IReadOnlyList<MeshRenderer> renderers, Camera camera, Matrix4x4 viewProjection, long frame)
    {
        var frustum = new Frustum(viewProjection);
        var eye = camera.Transform.Position;
        var view = camera.ViewDirection;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || renderer.Materials.Count == 0) continue;
            var material = renderer.Materials[0];
            // The mesh is looked up before the view test, which needs its bounds; this also marks
            // it as used, so a mesh that is merely out of view stays uploaded.
            if (material.Color.A <= 0f || !_meshes.TryGet(mesh, frame, out var gpu)) continue;
            var model = renderer.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.Centre, model);
            // The row lengths are the scales along the model's axes. The largest keeps the sphere
            // around an unevenly scaled mesh: scales 1, 3 and 2 turn a radius of 0.5 into 1.5.
            var scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
            if (!frustum.Intersects(centre, gpu.Radius * scale)) continue;
            var texture = material.Texture is { } picture && _textures.TryGet(picture, out var uploaded) ? uploaded.Id : _white;
            var item = new Item(renderer, material, gpu, texture, Vector3.Dot(centre - eye, view));
            (material.IsTransparent ? _seeThrough : _solid).Add(item);
        }
    }

    private void WriteInstances(List<Item> items, int first)
    {
        var needed = (first + items.Count) * LitShader.InstanceFloats;
        // Resizing keeps the contents, which matters on the second call, when the solid instances
        // are already in the array.
        if (_instances.Length < needed) Array.Resize(ref _instances, needed * 2);
        var at = first * LitShader.InstanceFloats;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // The shader reads each matrix row as a column, which applies a row-vector matrix as it is.
            var model = item.Renderer.Transform.LocalToWorld;
            Matrix4x4.Invert(model, out var inverse);
            // The inverse transpose keeps normals perpendicular to stretched surfaces: a scale of
            // 2 along x multiplies a normal's x by 0.5. The shader normalises the length
            // afterwards.
            var normal = Matrix4x4.Transpose(inverse);
            var colour = item.Material.Color;
            var emission = item.Material.Emission;
            var span = _instances.AsSpan(at, LitShader.InstanceFloats);
            CopyMatrix(model, span[..16]);
            CopyMatrix(normal, span.Slice(16, 16));
            span[32] = colour.R;
            span[33] = colour.G;
            span[34] = colour.B;
            span[35] = colour.A;
            span[36] = emission.R;
            span[37] = emission.G;
            span[38] = emission.B;
            // Fills the fourth component of the emission attribute; the shader reads only the
            // first three.
            span[39] = 0f;
            at += LitShader.InstanceFloats;
        }
    }

    private static void CopyMatrix(Matrix4x4 matrix, Span<float> target) =>
        new ReadOnlySpan<float>(&matrix, 16).CopyTo(target);

    private void Upload(int count)
    {
        var bytes = count * InstanceStride;
        fixed (float* data = _instances)
        {
            // A larger buffer replaces the old one without copying, as the whole frame is written
            // below. With room for 100 instances (16000 bytes), 101 need 16160, so the capacity
            // doubles to 32000.
            if (bytes > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = Math.Max(bytes, _bufferCapacity * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
        }
    }

    // Consecutive items with the same mesh and texture form one instanced draw.
    private void DrawRuns(List<Item> items, int first, ref DrawCounts counts)
    {
        // Items A, A, B give one draw of two instances and one of a single instance; the solid
        // list's sort is what brings equal pairs together.
        var start = 0;
        while (start < items.Count)
        {
            var head = items[start];
            var end = start + 1;
            while (end < items.Count && items[end].Mesh == head.Mesh && items[end].Texture == head.Texture) end++;
            Rlgl.EnableTexture(head.Texture);
            Rlgl.EnableVertexArray(head.Mesh.Gpu.VaoId);
            // The instance buffer must be bound before the attributes are set, because each
            // attribute remembers the buffer bound at that moment.
            Rlgl.EnableVertexBuffer(_buffer);
            // The attributes are pointed at the run's first instance: with 3 solid items ahead, a
            // see-through run starting at item 2 begins at 5 * 160 = 800 bytes.
            var offset = (first + start) * InstanceStride;
            BindMatrix(_shader.InstanceModel, offset);
            BindMatrix(_shader.InstanceNormal, offset + 16 * sizeof(float));
            BindVector(_shader.InstanceColor, offset + 32 * sizeof(float));
            BindVector(_shader.InstanceEmission, offset + 36 * sizeof(float));
            Rlgl.DrawVertexArrayElementsInstanced(0, head.Mesh.Gpu.TriangleCount * 3, null, end - start);
            counts.MeshTriangles += head.Mesh.Gpu.TriangleCount * (end - start);
            counts.MeshDraws++;
            start = end;
        }
    }

    private static void BindMatrix(int location, int offset)
    {
        // A mat4 attribute occupies four consecutive locations, one vec4 each, 16 bytes apart.
        for (var column = 0; column < 4; column++) BindVector(location + column, offset + column * 4 * sizeof(float));
    }

    private static void BindVector(int location, int offset)
    {
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, InstanceStride, offset);
        // A divisor of 1 advances the attribute once per instance instead of once per vertex.
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    private static int CompareByMeshThenNearest(Item a, Item b)
    {
        // Mesh and texture come before depth, so nearest first holds only inside a run, not across
        // the whole solid list.
        var byMesh = a.Mesh.Gpu.VaoId.CompareTo(b.Mesh.Gpu.VaoId);
        if (byMesh != 0) return byMesh;
        var byTexture = a.Texture.CompareTo(b.Texture);
        return byTexture != 0 ? byTexture : a.Depth.CompareTo(b.Depth);
    }
}
