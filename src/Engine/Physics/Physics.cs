using System.Numerics;

namespace Engine;

/// <summary>The current world's physics: gravity and ray casts (see <see cref="PhysicsSystem"/>).</summary>
public static class Physics
{
    /// <summary>Layer mask that includes every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The physics system of the current world, created on first use.</summary>
    public static PhysicsSystem System => World.Current.GetSystem<PhysicsSystem>();

    /// <summary>Acceleration of every body that uses gravity; (0, −9.81, 0) at the start of a world.</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers count only with <paramref name="hitTriggers"/>; a collider
    /// that contains the ray's origin is not hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        System.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);
}
