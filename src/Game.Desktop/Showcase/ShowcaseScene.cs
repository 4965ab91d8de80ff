/*
 * Load registers a build function under the scene's name and then loads that name, and Build
 * creates every object in code: camera and light first, then the fixed scenery, then the parcel
 * with its rope. BuildCrane gives back the point the rope hangs from, which Build passes to the
 * parcel's swing component. Almost everything visible goes through Solid, which makes one object
 * with a mesh, its own material and a position. The control panel is built last because it is
 * handed the swing and the confetti, which must exist by then.
 */
using System.Numerics;
using Engine;

namespace Game.Desktop.Showcase;

/// <summary>
/// The scene shown until the game's own scenes take over: a small delivery yard lit by a low sun,
/// a parcel swinging on a rope from a crane, and a panel of controls over it.
/// </summary>
public static class ShowcaseScene
{
    public const string SceneName = "Showcase";

    private static readonly Color Sky = new(0.56f, 0.76f, 0.93f);
    private static readonly Color Grass = new(0.42f, 0.66f, 0.36f);
    private static readonly Color Cardboard = new(0.78f, 0.55f, 0.32f);
    private static readonly Color CraneYellow = new(0.96f, 0.74f, 0.18f);
    private static readonly Color RopeColour = new(0.86f, 0.74f, 0.52f);

    /// <summary>Defines the scene and loads it; <paramref name="busy"/> adds many more objects, for measuring.</summary>
    public static void Load(World world, bool busy)
    {
        // The build function keeps the value of busy, so the scene is built with it whenever the
        // load gets round to it. The definition has to come before the load, which knows the scene
        // only by its name.
        SceneManager.Define(SceneName, () => Build(busy));
        world.LoadScene(SceneName);
    }

    private static void Build(bool busy)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.BackgroundColor = Sky;
        cameraObject.Transform.Position = new Vector3(0f, 3.4f, 14.5f);
        // Aimed after the camera has been placed, because the direction runs from its current
        // position to the target.
        camera.LookAt(new Vector3(0.2f, 1.2f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 0.85f;
        // The light stands at the origin, so the point it looks at is also its direction: down, to
        // the right and away from the camera, which lights the faces the viewer sees.
        sun.Transform.LookAt(new Vector3(0.45f, -1f, -0.6f));
        RenderSettings.AmbientColor = new Color(0.42f, 0.46f, 0.56f);

        Solid("Ground", PrimitiveMesh.Plane(60f, 60f), Grass, new Vector3(0f, 0f, -8f));
        // The slab is 0.04 thick and centred at height 0.02, so it rests on the ground with its
        // top just above it. Level with the ground, the two surfaces would flicker through each
        // other.
        Solid("Path", PrimitiveMesh.Box(new Vector3(3.2f, 0.04f, 40f)), new Color(0.80f, 0.74f, 0.62f), new Vector3(0f, 0.02f, -8f));
        BuildCrane(out var hook);
        BuildHouse(new Vector3(3.4f, 0f, -1.5f));
        BuildCustomer(new Vector3(1.8f, 0f, 0.8f));
        Solid("Tree Trunk", PrimitiveMesh.Cylinder(0.18f, 1.6f), new Color(0.45f, 0.3f, 0.2f), new Vector3(-4.6f, 0.8f, -3f));
        Solid("Tree Crown", PrimitiveMesh.Sphere(1.1f), new Color(0.25f, 0.52f, 0.28f), new Vector3(-4.6f, 2.3f, -3f));

        var parcel = Solid("Parcel", PrimitiveMesh.Box(new Vector3(0.9f, 0.7f, 0.9f)), Cardboard, Vector3.Zero);
        // Larger than the parcel by 0.02 in width and height, so the strip stands 0.01 proud of
        // the cardboard on those faces, and only 0.16 deep, so it reads as a band.
        var tape = Solid("Tape", PrimitiveMesh.Box(new Vector3(0.92f, 0.72f, 0.16f)), new Color(0.93f, 0.86f, 0.7f), Vector3.Zero);
        // The tape keeps its local position of zero under its new parent, so it sits at the
        // parcel's centre and swings with it.
        tape.Transform.SetParent(parcel.Transform, worldPositionStays: false);
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        rope.Width = 0.09f;
        rope.Color = RopeColour;
        var swing = parcel.AddComponent<RopeSwing>();
        swing.Rope = rope;
        // The hook is a world position worked out by BuildCrane. Moving the crane there moves the
        // rope's upper end too.
        swing.Anchor = hook;

        var confettiObject = new GameObject("Confetti");
        // Straight above the customer, who stands at the same x and z with the top of the head at
        // about 1.82.
        confettiObject.Transform.Position = new Vector3(1.8f, 2.2f, 0.8f);
        var confetti = ParticlePresets.Confetti(confettiObject.AddComponent<ParticleSystem>());
        // Set after the preset has filled in the system, so that the burst does not go off by
        // itself when the scene starts. The panel receives the system below.
        confetti.PlayOnAwake = false;

        if (busy) BuildCrowd(hook);
        ShowcasePanel.Build(swing, confetti);
    }

    private static void BuildCrane(out Vector3 hook)
    {
        // Every part of the crane is placed relative to this foot point. Heights stack from it:
        // the base fills 0 to 0.4 and the mast 0.4 to 6.0.
        var column = new Vector3(-2.6f, 0f, 0f);
        Solid("Crane Base", PrimitiveMesh.Box(new Vector3(1.2f, 0.4f, 1.2f)), new Color(0.35f, 0.37f, 0.42f), column + new Vector3(0f, 0.2f, 0f));
        Solid("Crane Mast", PrimitiveMesh.Box(new Vector3(0.36f, 5.6f, 0.36f)), CraneYellow, column + new Vector3(0f, 3.2f, 0f));
        Solid("Crane Jib", PrimitiveMesh.Box(new Vector3(3.6f, 0.3f, 0.3f)), CraneYellow, column + new Vector3(1.5f, 5.9f, 0f));
        Solid("Crane Weight", PrimitiveMesh.Box(new Vector3(0.7f, 0.6f, 0.5f)), new Color(0.3f, 0.3f, 0.34f), column + new Vector3(-0.5f, 5.6f, 0f));
        // The cylinder is made upright, so a quarter turn about X lays its axis along Z, across
        // the jib, like a wheel the rope runs over.
        Solid("Pulley", PrimitiveMesh.Cylinder(0.18f, 0.34f), new Color(0.2f, 0.2f, 0.22f), column + new Vector3(3.1f, 5.72f, 0f))
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The same x as the pulley and 0.12 below its centre, which is inside its radius of 0.18,
        // so the rope's end is hidden in the wheel. In world terms this is (0.5, 5.6, 0).
        hook = column + new Vector3(3.1f, 5.6f, 0f);
    }

    private static void BuildHouse(Vector3 at)
    {
        Solid("House", PrimitiveMesh.Box(new Vector3(2.4f, 1.9f, 2f)), new Color(0.93f, 0.9f, 0.84f), at + new Vector3(0f, 0.95f, 0f));
        // A square bar turned by 45 degrees makes the gable. Its diagonal is 1.9 × √2, about 2.69,
        // so centred on the wall top at 1.9 it peaks near 3.24 and overhangs the 2.4 wide walls by
        // about 0.14 on each side.
        var roof = Solid("Roof", PrimitiveMesh.Box(new Vector3(1.9f, 1.9f, 2.2f)), new Color(0.76f, 0.3f, 0.26f), at + new Vector3(0f, 1.9f, 0f));
        roof.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        roof.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        // The front wall is at z = 1, so a 0.06 thick door centred at 1.01 stands 0.04 out of it
        // and does not share its surface. The window uses the same depth.
        Solid("Door", PrimitiveMesh.Box(new Vector3(0.6f, 1.1f, 0.06f)), new Color(0.38f, 0.26f, 0.2f), at + new Vector3(-0.4f, 0.55f, 1.01f));
        Solid("Window", PrimitiveMesh.Box(new Vector3(0.55f, 0.45f, 0.06f)), new Color(0.6f, 0.8f, 0.95f), at + new Vector3(0.55f, 1.1f, 1.01f));
        Solid("Chimney", PrimitiveMesh.Box(new Vector3(0.32f, 0.9f, 0.32f)), new Color(0.5f, 0.28f, 0.24f), at + new Vector3(-0.55f, 2.55f, -0.3f));
        var smoke = new GameObject("Chimney Smoke");
        // The chimney's top is at 2.55 + 0.45 = 3.0, so the smoke starts just above it. Move the
        // two together.
        smoke.Transform.Position = at + new Vector3(-0.55f, 3.05f, -0.3f);
        ParticlePresets.Smoke(smoke.AddComponent<ParticleSystem>());
    }

    private static void BuildCustomer(Vector3 at)
    {
        var body = Solid("Customer", PrimitiveMesh.Capsule(0.32f, 1.3f), new Color(0.22f, 0.5f, 0.85f), at + new Vector3(0f, 0.65f, 0f));
        // Placed in world space first and then attached with that position kept, so the head stays
        // on the shoulders and follows the body's movement.
        Solid("Head", PrimitiveMesh.Sphere(0.27f), new Color(0.98f, 0.8f, 0.66f), at + new Vector3(0f, 1.55f, 0f))
            .Transform.SetParent(body.Transform, worldPositionStays: true);
        body.AddComponent<Bobbing>();
    }

    // Extra boxes, balls and ropes for measuring the renderer under load.
    private static void BuildCrowd(Vector3 hook)
    {
        // Both meshes are made once and shared by the 192 objects below, while Solid still gives
        // each object a material of its own.
        var box = PrimitiveMesh.Box(0.5f);
        var ball = PrimitiveMesh.Sphere(0.3f, segments: 16, rings: 10);
        for (var x = 0; x < 16; x++)
        {
            for (var z = 0; z < 12; z++)
            {
                var position = new Vector3(-7.5f + x, 0.35f, -4f - z * 1.2f);
                // The remainder runs from 0 to 4, so the blend takes the five steps 0, 0.25, 0.5,
                // 0.75 and 1. At x = 3, z = 2 the sum is 5 and the colour is pure crane yellow.
                var colour = Color.Lerp(CraneYellow, Cardboard, (x + z) % 5 / 4f);
                var item = Solid($"Crowd {x},{z}", (x + z) % 2 == 0 ? box : ball, colour, position);
                // Speeds fall on five values from 0.5 to 1.7 radians per second, so neighbours do
                // not turn in step. At x = 3, z = 2, 23 % 5 is 3 and the speed is 1.4.
                item.AddComponent<Spinner>().Speed = 0.5f + (x * 7 + z) % 5 * 0.3f;
            }
        }
        for (var i = 0; i < 6; i++)
        {
            var line = new GameObject($"Crowd Rope {i}").AddComponent<LineRenderer>();
            // The count comes first, since the loop below reads it and fills that many points.
            line.PositionCount = 48;
            line.Width = 0.06f;
            line.Color = RopeColour;
            for (var p = 0; p < line.PositionCount; p++)
            {
                // Dividing by the count less one makes the last point land exactly on 1, so the
                // rope reaches its far end.
                var t = p / (float)(line.PositionCount - 1);
                // A parabola stands in for the sag: the bracket is 0 at both ends and 1 in the
                // middle. The first rope hangs from height 3 and dips to about 1.8, and each
                // further rope is 0.3 higher and 1 further back.
                line.SetPosition(p, new Vector3(-7f + 14f * t, 3f + i * 0.3f - 1.2f * (1f - (2f * t - 1f) * (2f * t - 1f)), -6f - i));
            }
        }
    }

    /// <summary>
    /// The object is returned so that callers can turn it, attach it to a parent or add behaviours.
    /// It starts without a parent, so the position given is a world position.
    /// </summary>
    internal static GameObject Solid(string name, Mesh mesh, Color colour, Vector3 position)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<MeshFilter>().Mesh = mesh;
        gameObject.AddComponent<MeshRenderer>().Material = new Material(colour) { Name = name };
        gameObject.Transform.Position = position;
        return gameObject;
    }
}
