using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Dresses the level in play in the looks the player wears: the main part of each parcel model in the box look's
/// pattern, and the couriers' shirts, caps and trousers in the courier look's. It paints each new level once its box is
/// in play, and again when the player changes a look. Only materials change (colour and picture), so the simulation
/// plays the same in any look; with the standard looks on a fresh level it touches nothing.
/// </summary>
public class LookPainter : Behaviour
{
    // The first shape of a parcel model, after its two grip points.
    private const int ModelBodyChild = 2;
    private const int ParcelModels = 5;

    private static readonly HashSet<string> ShirtParts = ["Torso", "Cap", "Peak"];
    private static readonly HashSet<string> LimbParts = ["UpperShape", "LowerShape"];

    // What each painted material looked like before, so the standard look can put it back.
    private readonly Dictionary<Material, (Color Color, Texture2D? Texture)> m_Originals = new(ReferenceEqualityComparer.Instance);
    private GameObject? m_PaintedBox;
    private bool m_Dirty;

    protected override void Awake() => Looks.Changed += MarkDirty;

    protected override void OnDestroy() => Looks.Changed -= MarkDirty;

    protected override void LateUpdate()
    {
        var box = Singleton<GameManager>.Instance?.CurrentDeliveryBox;
        if (box is null || (ReferenceEquals(box, m_PaintedBox) && !m_Dirty)) return;
        if (!ReferenceEquals(box, m_PaintedBox)) m_Originals.Clear();
        m_PaintedBox = box;
        m_Dirty = false;
        Paint(box, Looks.Worn(LookKind.Box), Looks.Worn(LookKind.Courier));
    }

    private void MarkDirty() => m_Dirty = true;

    private void Paint(GameObject box, Cosmetic boxLook, Cosmetic courierLook)
    {
        // A fresh level in the standard looks is as its builder made it.
        if (boxLook.IsStandard && courierLook.IsStandard && m_Originals.Count == 0) return;
        for (var i = 0; i < ParcelModels && i < box.Transform.ChildCount; i++)
        {
            var model = box.Transform.GetChild(i);
            if (model.ChildCount > ModelBodyChild) Dress(model.GetChild(ModelBodyChild), boxLook, boxLook.Main);
        }
        foreach (var courier in FindObjectsByType<DeliveryCharacter>())
        {
            foreach (var part in courier.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var name = part.GameObject.Name;
                if (ShirtParts.Contains(name) || LimbParts.Contains(name) && IsUnder(part.Transform, "Arm")) Dress(part.Transform, courierLook, courierLook.Main);
                else if (LimbParts.Contains(name) && IsUnder(part.Transform, "Leg")) Dress(part.Transform, courierLook, courierLook.Trousers, pattern: false);
            }
        }
    }

    private void Dress(Transform shape, Cosmetic look, Color colour, bool pattern = true)
    {
        if (shape.GetComponent<MeshRenderer>()?.Material is not { } material) return;
        if (!m_Originals.TryGetValue(material, out var original))
        {
            original = (material.Color, material.Texture);
            m_Originals[material] = original;
        }
        if (look.IsStandard)
        {
            (material.Color, material.Texture) = original;
            return;
        }
        material.Color = pattern ? Color.White : colour;
        material.Texture = pattern ? LookArt.Texture(look) : null;
    }

    // A limb shape hangs under its limb's joint, named "LeftArm", "RightLegLower" and so on.
    private static bool IsUnder(Transform shape, string limb) => shape.Parent?.GameObject.Name.Contains(limb, StringComparison.Ordinal) == true;
}
