/*
 * Assembles the delivery box at level build: one tagged object that carries the parcel models, a
 * capsule body and the controller that will run it. Build makes the models first, each through
 * Model and then a method that adds its shapes, and wires the physics and references last.
 * DeliveryController and BrokenBoxLook later pick a parcel by child index, so the order of
 * creation is part of the contract.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The delivery box: a capsule body carrying six model children (0 to 4 are the designed parcels, 5 a
/// spare that stays hidden). Each model's child 0 is the right-hand grip and child 1 the left-hand grip.
/// </summary>
public static class BoxBuilder
{
    /// <summary>
    /// DeliveryController.Start writes its own BoxRadius, also 0.5, over the capsule's radius, so
    /// the two must change together.
    /// </summary>
    public const float Radius = 0.5f;

    /// <summary>Half the capsule's length, tip to tip, along x.</summary>
    public const float HalfLength = 0.55f;

    private const float GripDepth = -0.35f;

    public static DeliveryController Build(Transform level, Vector3 start, GameObject holdPoint)
    {
        var box = Shapes.Node(level, "DeliveryBox", start);
        box.Tag = GameTags.DeliveryBox;
        // The index passed to Model only names the node; the child position comes from the order
        // of these calls. Swapping two of them would show the wrong parcel for a delivery number.
        Cardboard(Model(box.Transform, 0, 0.55f));
        Pizza(Model(box.Transform, 1, 0.6f));
        Gift(Model(box.Transform, 2, 0.5f));
        HatBox(Model(box.Transform, 3, 0.5f));
        Crate(Model(box.Transform, 4, 0.55f));
        Shapes.Box(Model(box.Transform, 5, 0.45f), "Spare", new Vector3(0.8f), Vector3.Zero, Color.Gray);

        var body = box.AddComponent<Rigidbody>();
        body.Mass = 1f;
        // Kinematic while it is held and aimed; DeliveryController hands it to physics when the
        // launch timer ends or the box breaks.
        body.IsKinematic = true;
        var capsule = box.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        // Height counts the round ends: 1.1 in all, of which the two 0.5 radii leave a straight
        // middle of 0.1.
        capsule.Height = HalfLength * 2f;
        capsule.Direction = 0;
        var controller = box.AddComponent<DeliveryController>();
        controller.CapsuleCollider = capsule;
        controller.Rb = body;
        controller.Delivery = box;
        controller.DeliveryStartPos = holdPoint;
        box.AddComponent<BrokenBoxLook>();
        return controller;
    }

    /// <summary>
    /// Adds the grips before the caller adds any shape, which keeps them at children 0 and 1.
    /// </summary>
    private static Transform Model(Transform box, int index, float gripX)
    {
        var model = Shapes.Node(box, $"Model{index}", Vector3.Zero);
        // On the sides towards the back, where the arms of a character standing behind can reach.
        Shapes.Node(model.Transform, "GripRight", new Vector3(gripX, -0.05f, GripDepth));
        Shapes.Node(model.Transform, "GripLeft", new Vector3(-gripX, -0.05f, GripDepth));
        return model.Transform;
    }

    private static readonly Color Cardboard1 = new(0.72f, 0.52f, 0.3f);
    private static readonly Color Tape = new(0.9f, 0.82f, 0.55f);

    /// <summary>
    /// The body shape goes in before its trim, because BrokenBoxLook takes the first renderer's
    /// colour as the body and the next different one as the trim. The tape is 0.02 larger in height
    /// and depth, so it stands 0.01 proud of each face.
    /// </summary>
    private static void Cardboard(Transform model)
    {
        Shapes.Box(model, "Carton", new Vector3(1f, 0.8f, 0.8f), Vector3.Zero, Cardboard1);
        Shapes.Box(model, "Tape", new Vector3(0.18f, 0.82f, 0.82f), Vector3.Zero, Tape);
    }

    private static void Pizza(Transform model)
    {
        // Spans y -0.3 to 0, and the top box 0.02 to 0.32, so a thin gap parts them.
        Shapes.Box(model, "Boxes", new Vector3(1.15f, 0.3f, 1f), new Vector3(0f, -0.15f, 0f), Color.White);
        Shapes.Box(model, "TopBox", new Vector3(1.15f, 0.3f, 1f), new Vector3(0f, 0.17f, 0f), new Color(0.95f, 0.95f, 0.9f));
        Shapes.Cylinder(model, "Logo", 0.5f, 0.02f, new Vector3(0f, 0.33f, 0f), new Color(0.85f, 0.15f, 0.1f));
    }

    private static void Gift(Transform model)
    {
        Shapes.Box(model, "Present", new Vector3(0.85f), Vector3.Zero, new Color(0.85f, 0.12f, 0.2f));
        Shapes.Box(model, "RibbonX", new Vector3(0.87f, 0.87f, 0.14f), Vector3.Zero, new Color(1f, 0.85f, 0.2f));
        Shapes.Box(model, "RibbonZ", new Vector3(0.14f, 0.87f, 0.87f), Vector3.Zero, new Color(1f, 0.85f, 0.2f));
        Shapes.Sphere(model, "Bow", 0.3f, new Vector3(0f, 0.5f, 0f), new Color(1f, 0.85f, 0.2f));
    }

    private static void HatBox(Transform model)
    {
        Shapes.Cylinder(model, "Drum", 0.95f, 0.7f, Vector3.Zero, new Color(0.25f, 0.45f, 0.9f));
        Shapes.Cylinder(model, "Lid", 1.02f, 0.15f, new Vector3(0f, 0.38f, 0f), new Color(0.95f, 0.95f, 1f));
    }

    private static void Crate(Transform model)
    {
        var wood = new Color(0.55f, 0.36f, 0.18f);
        var plank = new Color(0.4f, 0.25f, 0.1f);
        Shapes.Box(model, "Crate", new Vector3(1f, 0.85f, 0.85f), Vector3.Zero, wood);
        Shapes.Box(model, "PlankTop", new Vector3(1.04f, 0.12f, 0.88f), new Vector3(0f, 0.3f, 0f), plank);
        Shapes.Box(model, "PlankBottom", new Vector3(1.04f, 0.12f, 0.88f), new Vector3(0f, -0.3f, 0f), plank);
        // Deepest of the three layers at 0.9, against 0.88 for the planks and 0.85 for the crate,
        // so it shows in front of both.
        Shapes.Box(model, "Brace", new Vector3(0.12f, 0.9f, 0.9f), Vector3.Zero, plank);
    }
}
