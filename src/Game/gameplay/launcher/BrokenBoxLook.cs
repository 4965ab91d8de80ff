using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// How a broken box looks: the whole parcel gives way to a crushed one split in two halves that lean apart, with its
/// tape (or ribbon, lid, plank) torn in flaps, a dark crack between the halves and pieces knocked off around it, all in
/// the parcel's own colours. The broken parcel is its own object outside the level that follows the box every frame,
/// and the whole parcel is only hidden, so the level's objects and their poses stay exactly as they were.
/// </summary>
public class BrokenBoxLook : Behaviour
{
    private const int Pieces = 7;

    private static readonly Color Crack = new(0.12f, 0.08f, 0.05f);

    private GameObject? m_Look;

    /// <summary>The broken parcel on screen, once the box has broken.</summary>
    public GameObject? Look => m_Look;

    /// <summary>Shows the box broken: model <paramref name="model"/> (the level's parcel) hidden, the broken one in its place. Once only.</summary>
    public void Show(int model)
    {
        if (m_Look is not null || model < 0 || model >= Transform.ChildCount) return;
        var parcel = Transform.GetChild(model);
        var (main, trim) = Colours(parcel);
        foreach (var renderer in parcel.GameObject.GetComponentsInChildren<MeshRenderer>()) renderer.Enabled = false;
        m_Look = Build(main, trim);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    protected override void OnDestroy()
    {
        if (m_Look is not null) Destroy(m_Look);
    }

    private void Follow()
    {
        if (m_Look is null) return;
        m_Look.Transform.Position = Transform.Position;
        m_Look.Transform.Rotation = Transform.Rotation;
    }

    // The parcel's first colour is its body, the next different one its tape, ribbon or trim.
    private static (Color Main, Color Trim) Colours(Transform parcel)
    {
        var renderers = parcel.GameObject.GetComponentsInChildren<MeshRenderer>();
        var main = renderers.Length > 0 ? renderers[0].Material.Color : new Color(0.72f, 0.52f, 0.3f);
        var trim = Array.Find(renderers, r => r.Material.Color != main)?.Material.Color ?? main;
        return (main, trim);
    }

    private static GameObject Build(Color main, Color trim)
    {
        var look = new GameObject("BrokenBox");
        var root = look.Transform;
        var dented = Shade(main, 0.8f);
        // Two halves, squashed and leaning away from the split, the right one sunk lower.
        Part(root, "HalfLeft", new Vector3(0.5f, 0.6f, 0.8f), new Vector3(-0.3f, -0.1f, 0f), 16f, main);
        Part(root, "HalfRight", new Vector3(0.48f, 0.5f, 0.78f), new Vector3(0.31f, -0.16f, 0f), -22f, dented);
        Part(root, "Crack", new Vector3(0.1f, 0.55f, 0.7f), new Vector3(0.01f, -0.15f, 0.02f), -4f, Crack);
        // The torn tape: one flap standing up off each half, a loose strip hanging down the front.
        Part(root, "FlapLeft", new Vector3(0.16f, 0.34f, 0.05f), new Vector3(-0.12f, 0.3f, 0.36f), 38f, trim);
        Part(root, "FlapRight", new Vector3(0.16f, 0.3f, 0.05f), new Vector3(0.2f, 0.18f, 0.36f), -46f, trim);
        Part(root, "Strip", new Vector3(0.12f, 0.42f, 0.04f), new Vector3(0.02f, -0.38f, 0.42f), 12f, Shade(trim, 0.85f));
        // Pieces knocked off, lying around the box.
        for (var i = 0; i < Pieces; i++)
        {
            var angle = MathF.PI * (0.9f + 1.2f * i / (Pieces - 1)) + CosmeticRandom.Range(-0.2f, 0.2f);
            var reach = CosmeticRandom.Range(0.55f, 0.85f);
            var size = CosmeticRandom.Range(0.09f, 0.17f);
            var place = new Vector3(MathF.Cos(angle) * reach, -0.36f + 0.08f * MathF.Sin(angle * 3f), CosmeticRandom.Range(-0.25f, 0.3f));
            Part(root, "Piece", new Vector3(size, size * 0.6f, size), place, CosmeticRandom.Range(-60f, 60f), i % 3 == 0 ? trim : main);
        }
        return look;
    }

    private static void Part(Transform root, string name, Vector3 size, Vector3 position, float turn, Color color)
    {
        var part = Shapes.Box(root, name, size, position, color);
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathUtil.Deg2Rad);
    }

    private static Color Shade(Color color, float by) => new(color.R * by, color.G * by, color.B * by, color.A);
}
