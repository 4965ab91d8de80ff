using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the live particles of every particle system as soft round sprites that face the camera,
/// turned by each particle's spin. They test against the scene's depth but do not write it, so
/// overlapping puffs blend instead of cutting holes in each other.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    // Small and filtered bilinearly without mipmaps: the puffs are soft, and a software rasteriser
    // pays for every texel a trilinear lookup reads.
    private const int SpriteSize = 32;
    private Raylib_cs.Texture2D _sprite;

    public ParticleDrawer()
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        var centre = (SpriteSize - 1) * 0.5f;
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                var distance = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (SpriteSize * 0.5f);
                // Solid in the middle, fading over the outer quarter.
                var alpha = Math.Clamp((1f - distance) / 0.25f, 0f, 1f);
                var at = (y * SpriteSize + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(alpha * alpha * (3f - 2f * alpha) * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _sprite = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(_sprite, TextureFilter.Bilinear);
    }

    /// <summary>Draws every live particle; returns the sprites drawn.</summary>
    public int Draw(IReadOnlyList<ParticleSystem> systems, Camera camera)
    {
        var drawn = 0;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].LiveParticles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                if (particle.Size <= 0f || particle.Color.A <= 0f) continue;
                var (sin, cos) = MathF.SinCos(particle.Rotation * MathUtil.Deg2Rad);
                var half = particle.Size * 0.5f;
                var across = (right * cos + up * sin) * half;
                var along = (up * cos - right * sin) * half;
                var colour = SceneRenderer.ToRaylib(particle.Color);
                drawn++;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                Corner(particle.Position - across - along, 0f, 1f);
                Corner(particle.Position + across - along, 1f, 1f);
                Corner(particle.Position + across + along, 1f, 0f);
                Corner(particle.Position - across + along, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    public void Dispose() => RL.UnloadTexture(_sprite);

    private static void Corner(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
