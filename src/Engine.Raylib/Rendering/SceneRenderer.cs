using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D scene through the main camera: the lit meshes, then the lines and the particles.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Engine.Color NoCameraBackground = new(0.08f, 0.09f, 0.12f);

    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly MeshDrawer? _meshDrawer;
    private readonly LineDrawer _lines = new();
    private readonly ParticleDrawer _particles = new();

    public SceneRenderer(TextureCache textures)
    {
        if (_shader.IsReady) _meshDrawer = new MeshDrawer(_meshes, textures, _shader);
        else Log.Error("The lit shader did not compile (OpenGL 3.3 is needed); meshes are not drawn.");
    }

    public void Draw(World world, long frame)
    {
        var camera = Camera.Main;
        RL.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        var registry = world.FindSystem<RenderRegistry>();
        if (camera is null || registry is null) return;

        BeginCamera(camera);
        if (_meshDrawer is not null)
        {
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
            _shader.SetFrame(viewProjection, registry.Lights, RenderSettings.AmbientColor, camera.Transform.Position);
            _meshDrawer.Draw(registry.MeshRenderers, camera, viewProjection, frame);
        }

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
        _meshDrawer?.Dispose();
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
}
