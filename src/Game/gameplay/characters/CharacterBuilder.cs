using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Delivery characters from primitives: legs under the hips, a body with a head and two arms whose
/// hands the IK reaches to the box's grips. The root stands behind the play plane and holds the box in
/// front of it; root child 0 is the hold point, child 3 the body that turns towards the box, and the
/// trigger volume around the hold point catches the box.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>How far behind the play plane the characters stand.</summary>
    public const float Depth = -0.9f;

    // At the belly, low enough that the head shows above the tallest parcel.
    public static readonly Vector3 HoldOffset = new(0f, 1.15f, -Depth);

    // The share of the turn towards the box the upper body takes; the arms do the rest.
    private const float SpineShare = 0.35f;

    // Elbows hang down, a little out to the side and back, as when holding a parcel in front.
    private const float ElbowOut = 0.5f;
    private const float ElbowBack = 0.6f;

    private static readonly Vector3 CatchVolume = new(2.2f, 2.4f, 2f);

    // Reaches down to a box lying on the floor at the character's feet.
    private static readonly Vector3 CatchCenter = new(0f, 1.35f, -Depth);

    public static DeliveryCharacter Build(Transform level, string kind, Vector3 feet, DeliveryController box)
    {
        var look = kind switch
        {
            nameof(DeliveryMan) => new Look(new Color(0.95f, 0.55f, 0.15f), new Color(0.3f, 0.3f, 0.35f)),
            nameof(DeliveryMan1) => new Look(new Color(0.2f, 0.45f, 0.95f), new Color(0.15f, 0.2f, 0.4f)),
            nameof(DeliveryMan2) => new Look(new Color(0.2f, 0.75f, 0.35f), new Color(0.15f, 0.35f, 0.2f)),
            nameof(DeliveryMan3) => new Look(new Color(0.6f, 0.3f, 0.85f), new Color(0.3f, 0.15f, 0.4f)),
            nameof(DeliveryMan4) => new Look(new Color(0.9f, 0.2f, 0.25f), new Color(0.4f, 0.12f, 0.12f)),
            _ => throw new ArgumentException($"Unknown character kind '{kind}'.", nameof(kind)),
        };
        var root = Figure(level, kind, feet, look, out var ik, out var animator, out var hold);
        DeliveryCharacter character = kind switch
        {
            nameof(DeliveryMan) => root.AddComponent<DeliveryMan>(),
            nameof(DeliveryMan1) => root.AddComponent<DeliveryMan1>(),
            nameof(DeliveryMan2) => root.AddComponent<DeliveryMan2>(),
            nameof(DeliveryMan3) => root.AddComponent<DeliveryMan3>(),
            _ => root.AddComponent<DeliveryMan4>(),
        };
        character.Animator = animator;
        character.IK = ik;
        character.Delivery = box.GameObject;
        character.DeliveryRB = box.Rb;
        character.DeliveryStartPos = hold;
        if (character is DeliveryMan ground)
        {
            var body = root.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 0.8f, 0f);
            body.Radius = 0.35f;
            body.Height = 1.6f;
            ground.PlayerCollider = body;
        }
        return character;
    }

    /// <summary>A humanoid with a catching volume around its hold point; also used for the customer.</summary>
    public static GameObject Figure(Transform level, string name, Vector3 feet, Look look, out FullBodyIK ik, out Animator animator, out GameObject hold)
    {
        var root = Shapes.Node(level, name, feet with { Z = Depth });
        hold = Shapes.Node(root.Transform, "HoldPoint", HoldOffset);
        Shapes.Cylinder(root.Transform, "Shadow", 0.9f, 0.02f, new Vector3(0f, 0.01f, 0f), new Color(0f, 0f, 0f, 0.35f));
        var hips = Shapes.Node(root.Transform, "Hips", new Vector3(0f, 0.85f, 0f));
        var body = Shapes.Node(root.Transform, "Body", new Vector3(0f, 0.9f, 0f));

        var leftLeg = Limb(hips.Transform, "LeftLeg", new Vector3(-0.15f, 0f, 0f), 0.42f, 0.2f, look.Trousers, look.Shoes);
        var rightLeg = Limb(hips.Transform, "RightLeg", new Vector3(0.15f, 0f, 0f), 0.42f, 0.2f, look.Trousers, look.Shoes);
        // The IK leans the upper body at the waist on a joint of its own: the body itself is turned by
        // the gameplay's tweens, which would take a lean on the same joint in as their start.
        var spine = Shapes.Node(body.Transform, "Spine", Vector3.Zero).Transform;
        Shapes.Capsule(spine, "Torso", 0.62f, 0.8f, new Vector3(0f, 0.3f, 0f), look.Shirt);
        var head = Shapes.Sphere(spine, "Head", 0.42f, new Vector3(0f, 0.92f, 0f), look.Skin);
        Shapes.Box(spine, "Cap", new Vector3(0.44f, 0.12f, 0.44f), new Vector3(0f, 1.1f, 0f), look.Shirt);
        Shapes.Box(spine, "Peak", new Vector3(0.3f, 0.05f, 0.2f), new Vector3(0f, 1.06f, 0.25f), look.Shirt);
        var leftArm = Limb(spine, "LeftArm", new Vector3(-0.38f, 0.6f, 0f), 0.36f, 0.14f, look.Shirt, look.Skin);
        var rightArm = Limb(spine, "RightArm", new Vector3(0.38f, 0.6f, 0f), 0.36f, 0.14f, look.Shirt, look.Skin);

        var rig = root.AddComponent<HumanoidRig>();
        rig.Hips = hips.Transform;
        rig.Spine = spine;
        rig.Head = head.Transform;
        rig.LeftArm = leftArm;
        rig.RightArm = rightArm;
        rig.LeftLeg = leftLeg;
        rig.RightLeg = rightLeg;
        animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        ik = root.AddComponent<FullBodyIK>();
        ik.Rig = rig;
        ik.Weight = 0f;
        ik.SpineWeight = SpineShare;
        ik.LeftHand.PoleHint = new Vector3(-ElbowOut, -1f, -ElbowBack);
        ik.RightHand.PoleHint = new Vector3(ElbowOut, -1f, -ElbowBack);

        var volume = root.AddComponent<BoxCollider>();
        volume.Center = CatchCenter;
        volume.Size = CatchVolume;
        volume.IsTrigger = true;
        return root;
    }

    // Upper segment, lower segment and end (hand or foot), hanging down from the joint.
    private static LimbChain Limb(Transform parent, string name, Vector3 joint, float segment, float thickness, Color upperColor, Color endColor)
    {
        var upper = Shapes.Node(parent, name, joint);
        Shapes.Capsule(upper.Transform, "UpperShape", thickness, segment, new Vector3(0f, -segment * 0.5f, 0f), upperColor);
        var lower = Shapes.Node(upper.Transform, name + "Lower", new Vector3(0f, -segment, 0f));
        Shapes.Capsule(lower.Transform, "LowerShape", thickness * 0.9f, segment, new Vector3(0f, -segment * 0.5f, 0f), upperColor);
        var end = Shapes.Sphere(lower.Transform, name + "End", thickness * 1.3f, new Vector3(0f, -segment, 0f), endColor);
        return new LimbChain(upper.Transform, lower.Transform, end.Transform);
    }
}

/// <summary>A character's colours.</summary>
public readonly record struct Look(Color Shirt, Color Trousers)
{
    public Color Skin => new(0.96f, 0.78f, 0.62f);
    public Color Shoes => new(0.15f, 0.1f, 0.08f);
}
