/*
 * Level code asks for a primitive by size, position and colour and gets back a finished child
 * object. The public shape methods turn their measurements into a scale and pass it to Make, which
 * builds on Node and adds the mesh and material. Meshes are created on first use and kept in
 * static fields until the registered reset drops them.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>Coloured primitives for the level pieces, sharing one mesh per primitive kind.</summary>
public static class Shapes
{
    /// <summary>
    /// Null until the first box is asked for and again after the reset; the ??= in the property
    /// then builds the mesh anew.
    /// </summary>
    private static Mesh? s_box;
    private static Mesh? s_sphere;
    private static Mesh? s_cylinder;
    private static Mesh? s_capsule;

    private static Mesh UnitBox => s_box ??= PrimitiveMesh.Box(1f);
    private static Mesh UnitSphere => s_sphere ??= PrimitiveMesh.Sphere(0.5f, 16, 10);
    private static Mesh UnitCylinder => s_cylinder ??= PrimitiveMesh.Cylinder(0.5f, 1f, 16);
    /// <summary>
    /// This mesh is two units tall where the others are one, so Capsule halves its height: a height
    /// of 3 gives a y scale of 1.5.
    /// </summary>
    private static Mesh UnitCapsule => s_capsule ??= PrimitiveMesh.Capsule(0.5f, 2f, 12, 4);

    public static GameObject Box(Transform parent, string name, Vector3 size, Vector3 position, Color color) =>
        Make(parent, name, UnitBox, size, position, color);

    public static GameObject Sphere(Transform parent, string name, float diameter, Vector3 position, Color color) =>
        Make(parent, name, UnitSphere, new Vector3(diameter), position, color);

    /// <summary>A cylinder along y.</summary>
    public static GameObject Cylinder(Transform parent, string name, float diameter, float height, Vector3 position, Color color) =>
        Make(parent, name, UnitCylinder, new Vector3(diameter, height, diameter), position, color);

    /// <summary>A capsule along y, <paramref name="height"/> tip to tip.</summary>
    public static GameObject Capsule(Transform parent, string name, float diameter, float height, Vector3 position, Color color) =>
        Make(parent, name, UnitCapsule, new Vector3(diameter, height * 0.5f, diameter), position, color);

    /// <summary>An empty child placed at <paramref name="position"/> in its parent's space.</summary>
    public static GameObject Node(Transform parent, string name, Vector3 position)
    {
        var node = new GameObject(name);
        // With worldPositionStays false the parent's transform applies to the child, and the
        // position set next is read in the parent's space.
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = position;
        return node;
    }

    private static GameObject Make(Transform parent, string name, Mesh mesh, Vector3 scale, Vector3 position, Color color)
    {
        var shape = Node(parent, name, position);
        shape.Transform.LocalScale = scale;
        shape.AddComponent<MeshFilter>().Mesh = mesh;
        // Each shape gets its own material, so its colour is independent of other shapes that use
        // the same mesh.
        shape.AddComponent<MeshRenderer>().Material = new Material(color);
        return shape;
    }

    static Shapes() => StaticState.Register(() => s_box = s_sphere = s_cylinder = s_capsule = null);
}
