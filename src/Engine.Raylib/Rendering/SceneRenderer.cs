using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D scene through the main camera: the lit meshes (solid ones first, then see-through ones
/// without writing depth), then the lines and the particles.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Engine.Color NoCameraBackground = new(0.08f, 0.09f, 0.12f);

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly LitShader _shader = new();
    private readonly LineDrawer _lines = new();
    private readonly ParticleDrawer _particles = new();
    private readonly Raylib_cs.Texture2D _white;
    private Raylib_cs.Material _material;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material = RL.LoadMaterialDefault();
        if (_shader.IsReady) _material.Shader = _shader.Shader;
        else Log.Warning("The lit shader did not compile; meshes are drawn unlit.");
    }

    public void Draw(World world, long frame)
    {
        var camera = Camera.Main;
        RL.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        var registry = world.FindSystem<RenderRegistry>();
        if (camera is null || registry is null) return;

        BeginCamera(camera);
        var eye = camera.Transform.Position;
        _shader.SetLights(registry.Lights, RenderSettings.AmbientColor, eye);
        DrawMeshes(registry.MeshRenderers, frame, transparent: false);
        Rlgl.DisableDepthMask();
        DrawMeshes(registry.MeshRenderers, frame, transparent: true);
        Rlgl.EnableDepthMask();

        Rlgl.DisableBackfaceCulling();
        _lines.Draw(registry.LineRenderers, camera);
        _particles.Draw(registry.ParticleSystems, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        _meshes.ReleaseUnused(frame);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _shader.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Engine.Color color) => new(
        (byte)(Math.Clamp(color.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(color.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(color.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(color.A, 0f, 1f) * 255f + 0.5f));

    // The camera's own matrices, so that what is drawn matches the engine's picking rays exactly.
    // raylib takes matrices in the column-vector convention: the transposes of System.Numerics ones.
    private static void BeginCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }

    private void DrawMeshes(IReadOnlyList<MeshRenderer> renderers, long frame, bool transparent)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || renderer.Materials.Count == 0) continue;
            var material = renderer.Materials[0];
            if (material.IsTransparent != transparent || material.Color.A <= 0f) continue;
            if (!_meshes.TryGet(mesh, frame, out var gpu)) continue;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture =
                material.Texture is { } texture && _textures.TryGet(texture, out var uploaded) ? uploaded : _white;
            _shader.SetEmission(material.Emission);
            RL.DrawMesh(gpu, _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
        }
    }
}
