using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// How a level reads on screen, built from primitives under its scenery node: a cream apartment
/// facade with windows and the name board that the characters climb past, a street and a skyline, hills and clouds in
/// the distance, grass-topped floors, balcony ledges, steel posts where the side walls stop the box, and lose zones
/// drawn as glowing red curtains edged with hazard stripes on the side the box comes from. None of it collides; the
/// pieces that play are built beside it.
/// </summary>
public static class LevelLooks
{
    /// <summary>Half the width of the narrowest facade; a level whose ledges or moving pieces reach further gets a wider one.</summary>
    public const float FacadeHalfWidth = 2.3f;

    // How far the facade reaches past the outermost ledge or moving piece.
    private const float FacadeMargin = 0.15f;
    /// <summary>Where the facade stands behind the play plane.</summary>
    public const float FacadeDepth = -2.2f;
    private const float WindowRowSpacing = 1.7f;
    private const float FirstWindowRow = 1.1f;
    private const float StripeLength = 0.5f;

    private static readonly Color Facade = new(0.95f, 0.89f, 0.78f);
    private static readonly Color FacadeTrim = new(0.78f, 0.45f, 0.32f);
    private static readonly Color Steel = new(0.55f, 0.58f, 0.64f);
    private static readonly Color Glass = new(0.3f, 0.42f, 0.58f);
    private static readonly Color WindowFrame = new(1f, 1f, 1f);
    private static readonly Color Grass = new(0.42f, 0.72f, 0.32f);
    private static readonly Color Soil = new(0.45f, 0.32f, 0.22f);
    private static readonly Color Street = new(0.42f, 0.44f, 0.48f);
    private static readonly Color FarGround = new(0.6f, 0.78f, 0.52f);
    private static readonly Color Slab = new(0.34f, 0.36f, 0.42f);
    private static readonly Color Railing = new(0.96f, 0.96f, 0.98f);
    private static readonly Color Danger = new(1f, 0.12f, 0.1f, 0.32f);
    private static readonly Color DangerGlow = new(0.45f, 0.02f, 0f);
    private static readonly Color HazardYellow = new(1f, 0.82f, 0.05f);
    private static readonly Color HazardBlack = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Cloud = new(1f, 1f, 1f);
    private static readonly Color CloudGlow = new(0.3f, 0.3f, 0.32f);
    private static readonly Color Sun = new(1f, 0.93f, 0.6f);

    private static readonly Color[] SkylineColors =
    [
        new(0.66f, 0.74f, 0.86f), new(0.74f, 0.8f, 0.9f), new(0.6f, 0.68f, 0.82f), new(0.7f, 0.76f, 0.84f),
    ];

    // Heights of the distant blocks, repeated along the street; fixed so every run looks the same.
    private static readonly float[] SkylineHeights = [7f, 11f, 5f, 14f, 9f, 6f, 12f, 8f, 16f, 6f, 10f, 13f];

    private static readonly Color[] HillColors = [new(0.55f, 0.74f, 0.6f), new(0.62f, 0.8f, 0.64f), new(0.5f, 0.7f, 0.58f)];

    /// <summary>
    /// Half the width of a facade that holds every ledge and moving piece, all the way along a slide and round a swing,
    /// given as the furthest each reaches from the middle and how deep it stands: nothing that plays floats beside the
    /// building. A piece in front of the facade covers more of it, seen from the camera <paramref name="cameraDistance"/>
    /// in front of the play plane, than its own width.
    /// </summary>
    public static float FacadeHalfWidthFor(IEnumerable<(float Reach, float Depth)> pieces, float cameraDistance) =>
        MathF.Max(FacadeHalfWidth, pieces.Select(p => OnFacade(p.Reach, p.Depth, cameraDistance)).DefaultIfEmpty(0f).Max() + FacadeMargin);

    /// <summary>How far from the middle a point <paramref name="reach"/> out at <paramref name="depth"/> appears on the facade, seen from the camera.</summary>
    public static float OnFacade(float reach, float depth, float cameraDistance) => reach * (cameraDistance - FacadeDepth) / (cameraDistance - depth);

    /// <summary>
    /// The facade (<paramref name="halfWidth"/> from the middle to each corner) with its name board on the row of wall
    /// nearest <paramref name="boardHeight"/> between two rows of windows, street, skyline, hills, clouds and sun;
    /// <paramref name="top"/> is the height the level climbs to.
    /// </summary>
    public static void Backdrop(Transform scenery, float top, float halfWidth, float boardHeight)
    {
        var height = top + 3f;
        Shapes.Box(scenery, "Facade", new Vector3(halfWidth * 2f, height, 0.2f), new Vector3(0f, height * 0.5f, FacadeDepth), Facade);
        Shapes.Box(scenery, "Roof", new Vector3(halfWidth * 2f + 0.3f, 0.3f, 0.5f), new Vector3(0f, height, FacadeDepth + 0.1f), FacadeTrim);
        for (var side = -1; side <= 1; side += 2)
        {
            Shapes.Box(scenery, "Corner", new Vector3(0.2f, height, 0.3f), new Vector3(side * halfWidth, height * 0.5f, FacadeDepth + 0.1f), FacadeTrim);
        }
        for (var y = FirstWindowRow; y < height - 1f; y += WindowRowSpacing)
        {
            Window(scenery, new Vector3(-1.25f, y, FacadeDepth + 0.12f));
            Window(scenery, new Vector3(1.25f, y, FacadeDepth + 0.12f));
        }
        // The wall between two rows of windows is as tall as the board.
        var gap = MathF.Max(0f, MathF.Round((boardHeight - FirstWindowRow - WindowRowSpacing * 0.5f) / WindowRowSpacing));
        SignBoard.Build(scenery, new Vector3(0f, FirstWindowRow + WindowRowSpacing * (gap + 0.5f), FacadeDepth + 0.13f));

        Shapes.Box(scenery, "Street", new Vector3(80f, 0.5f, 6f), new Vector3(0f, -0.25f, -5.5f), Street);
        Shapes.Box(scenery, "FarGround", new Vector3(160f, 0.5f, 60f), new Vector3(0f, -0.3f, -38f), FarGround);
        for (var i = 0; i < SkylineHeights.Length; i++)
        {
            var x = -27.5f + i * 5f;
            var blockHeight = SkylineHeights[i];
            Shapes.Box(scenery, "Skyline", new Vector3(4.2f, blockHeight, 4f), new Vector3(x, blockHeight * 0.5f, -16f),
                SkylineColors[i % SkylineColors.Length]);
        }
        for (var i = 0; i < 5; i++)
        {
            Shapes.Sphere(scenery, "Hill", 30f + 6f * (i % 2), new Vector3(-48f + i * 24f, -9f, -45f), HillColors[i % HillColors.Length]);
        }
        for (var i = 0; i < 6; i++)
        {
            var cloud = new Vector3(i % 2 == 0 ? -7f + i : 6f - i, 6f + i * 3.2f, -12f);
            Puff(scenery, cloud, 1.4f + 0.3f * (i % 3));
        }
        Glow(Shapes.Sphere(scenery, "Sun", 5f, new Vector3(12f, top + 8f, -40f), Sun), Sun);
    }

    /// <summary>Grass on top of the solid, and earth below it down past the bottom of the view.</summary>
    public static void Floor(Transform scenery, AreaData floor)
    {
        // Wider and deeper than any window shows, from a tall phone to a wide monitor, so the ground
        // never ends in view; the solid floor itself keeps the level's own width.
        const float soilDepth = 40f;
        var width = MathF.Max(floor.Width, 80f);
        var top = floor.Y + floor.Height * 0.5f;
        Shapes.Box(scenery, "Grass", new Vector3(width, 0.25f, 3f), new Vector3(floor.X, top - 0.125f, -0.7f), Grass);
        Shapes.Box(scenery, "Soil", new Vector3(width, soilDepth, 3f), new Vector3(floor.X, top - 0.25f - soilDepth * 0.5f, -0.7f), Soil);
    }

    /// <summary>
    /// A steel post along the inner face of the wall that closes the level on one side, where a box flung sideways
    /// stops. The wall itself is not drawn: a wide window shows far past it, and a see-through sheet there ended in hard edges.
    /// </summary>
    public static void SideWall(Transform scenery, AreaData wall)
    {
        var edge = wall.X - MathF.Sign(wall.X) * wall.Width * 0.5f;
        Shapes.Box(scenery, "ScreenPost", new Vector3(0.1f, wall.Height, 0.1f), new Vector3(edge, wall.Y, 0.8f), Steel);
    }

    /// <summary>A balcony slab with a white railing along its front.</summary>
    public static void Ledge(Transform scenery, AreaData ledge)
    {
        var slab = new Vector3(ledge.X, ledge.Y, CharacterBuilder.Depth);
        Shapes.Box(scenery, "Ledge", new Vector3(ledge.Width, ledge.Height, 1.4f), slab, Slab);
        Shapes.Box(scenery, "Railing", new Vector3(ledge.Width, 0.06f, 0.06f), slab + new Vector3(0f, ledge.Height * 0.5f + 0.03f, 0.68f), Railing);
    }

    /// <summary>
    /// A see-through red curtain over the part of the zone a box can reach, inside <paramref name="reachHalfWidth"/> of
    /// the middle (beyond it the side walls stop every box), with hazard-striped posts down its edges; a tall zone off to
    /// one side has its post on the edge facing the middle only. Drawn to the zone's far side, past the walls, a wide
    /// window showed the curtain as a slab with hard edges beside the building and its far post as a second one.
    /// </summary>
    public static void LoseZone(Transform zone, AreaData area, float reachHalfWidth)
    {
        var left = MathF.Max(area.X - area.Width * 0.5f, -reachHalfWidth);
        var right = MathF.Min(area.X + area.Width * 0.5f, reachHalfWidth);
        if (right > left)
        {
            var curtain = Shapes.Box(zone, "Look", new Vector3(right - left, area.Height, 0.05f), new Vector3((left + right) * 0.5f - area.X, 0f, -1.9f), Danger);
            Glow(curtain, DangerGlow);
        }
        var tall = area.Height >= area.Width;
        var length = tall ? area.Height : area.Width;
        var stripes = Math.Max(1, (int)MathF.Round(length / StripeLength));
        var step = length / stripes;
        var toMiddle = tall && MathF.Abs(area.X) > area.Width * 0.5f ? -MathF.Sign(area.X) : 0f;
        for (var edge = -1; edge <= 1; edge += 2)
        {
            if (toMiddle != 0f && edge != toMiddle) continue;
            for (var i = 0; i < stripes; i++)
            {
                var along = -length * 0.5f + (i + 0.5f) * step;
                var offset = tall
                    ? new Vector3(edge * (area.Width * 0.5f - 0.06f), along, -0.6f)
                    : new Vector3(along, edge * (area.Height * 0.5f - 0.04f), -0.6f);
                var size = tall ? new Vector3(0.12f, step, 0.12f) : new Vector3(step, 0.08f, 0.12f);
                var color = i % 2 == 0 ? HazardYellow : HazardBlack;
                Shapes.Box(zone, "Stripe", size, offset, color);
            }
        }
    }

    private static void Window(Transform scenery, Vector3 centre)
    {
        Shapes.Box(scenery, "WindowFrame", new Vector3(1.1f, 1.0f, 0.04f), centre, WindowFrame);
        Shapes.Box(scenery, "Window", new Vector3(0.9f, 0.8f, 0.04f), centre + new Vector3(0f, 0f, 0.02f), Glass);
    }

    private static void Puff(Transform scenery, Vector3 centre, float size)
    {
        Glow(Shapes.Sphere(scenery, "Cloud", size, centre + new Vector3(-size * 0.55f, 0f, 0f), Cloud), CloudGlow);
        Glow(Shapes.Sphere(scenery, "Cloud", size * 1.2f, centre + new Vector3(size * 0.15f, size * 0.25f, 0f), Cloud), CloudGlow);
        Glow(Shapes.Sphere(scenery, "Cloud", size * 0.9f, centre + new Vector3(size * 0.7f, 0f, 0f), Cloud), CloudGlow);
    }

    private static void Glow(GameObject shape, Color emission) => shape.GetComponent<MeshRenderer>()!.Material.Emission = emission;
}
