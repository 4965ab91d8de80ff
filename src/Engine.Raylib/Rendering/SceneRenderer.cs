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
    // One lit shader per number of lights, built when a scene first needs it.
    private readonly LitShader?[] _shaders = new LitShader?[LitShader.MaxLights + 1];
    private readonly MeshDrawer _meshDrawer;
    private readonly LineDrawer _lines = new();
    private readonly ParticleDrawer _particles = new();

    public SceneRenderer(TextureCache textures) => _meshDrawer = new MeshDrawer(_meshes, textures);

    public void Draw(World world, long frame, ref DrawCounts counts)
    {
        var camera = Camera.Main;
        RL.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        var registry = world.FindSystem<RenderRegistry>();
        if (camera is null || registry is null) return;

        BeginCamera(camera);
        // A scene without meshes (a loading screen) never needs the lit shader, so it is not compiled for one.
        if (registry.MeshRenderers.Count > 0 && ShaderFor(registry.Lights.Count) is { } shader)
        {
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
            shader.SetFrame(viewProjection, registry.Lights, RenderSettings.AmbientColor, camera.Transform.Position);
            _meshDrawer.Draw(registry.MeshRenderers, camera, viewProjection, shader, frame, ref counts);
        }

        Rlgl.DisableBackfaceCulling();
        counts.Quads += _lines.Draw(registry.LineRenderers, camera);
        counts.Particles += _particles.Draw(registry.ParticleSystems, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        _meshes.ReleaseUnused(frame);
    }

    public void Dispose()
    {
        _meshDrawer.Dispose();
        _meshes.Dispose();
        _particles.Dispose();
        foreach (var shader in _shaders) shader?.Dispose();
    }

    /// <summary>The lit shader for this many lights (at most four count); null when it does not compile.</summary>
    private LitShader? ShaderFor(int lights)
    {
        var count = Math.Min(lights, LitShader.MaxLights);
        if (_shaders[count] is { } built) return built.IsReady ? built : null;
        var shader = new LitShader(count);
        if (!shader.IsReady) Log.Error("The lit shader did not compile (OpenGL 3.3 is needed); meshes are not drawn.");
        _shaders[count] = shader;
        return shader.IsReady ? shader : null;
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
