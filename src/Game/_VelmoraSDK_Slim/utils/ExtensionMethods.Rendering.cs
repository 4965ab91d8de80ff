using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

public static partial class ExtensionMethods
{
    /// <summary>The material's colour with its alpha replaced.</summary>
    public static void SetAlpha(this Material material, float alpha) => material.Color = material.Color.WithAlpha(alpha);

    /// <summary>A sprite covering the whole texture, pivot in the centre, 100 pixels per unit.</summary>
    public static Sprite ConvertToSprite(this Texture2D texture) => Sprite.FromTexture(texture);

    /// <summary>
    /// The world box around every mesh renderer of the node's subtree (the node's own included); around
    /// the node's position when there is none.
    /// </summary>
    public static Bounds ComputeTotalBounds(this Transform node)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>(node.GameObject.GetComponentsInChildren<MeshRenderer>());
        if (node.GameObject.GetComponent<MeshRenderer>() is { } own) renderers.Add(own);
        if (renderers.Count == 0)
        {
            min = max = node.Position;
        }
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh) continue;
            var (localMin, localMax) = mesh.Bounds();
            var toWorld = renderer.Transform.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? localMin.X : localMax.X,
                    (corner & 2) == 0 ? localMin.Y : localMax.Y,
                    (corner & 4) == 0 ? localMin.Z : localMax.Z);
                var world = Vector3.Transform(local, toWorld);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }
        return Bounds.FromMinMax(min, max);
    }
}
