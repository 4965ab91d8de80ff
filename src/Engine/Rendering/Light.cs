using System.Numerics;

namespace Engine;

/// <summary>A directional light: it shines along its object's forward (+Z) axis, so <see cref="Transform.LookAt"/> aims it.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnable() => World.Current.GetSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.FindSystem<RenderRegistry>()?.Remove(this);
}
