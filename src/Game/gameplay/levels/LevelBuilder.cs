using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Turns a level file into the level's object tree: child 0 the static scenery, then the box, the
/// characters, the customer, the hazards, the progress markers and the level's own camera rig and
/// input object, with every designer reference filled in.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The layer of the surface that presses are cast against.</summary>
    public const int TouchLayer = 8;

    /// <summary>
    /// How far from the middle the held box can still be thrown: the rope's first pin goes no further
    /// out than the placement clamp, and the box's side reaches its radius beyond that.
    /// </summary>
    public const float ReachHalfWidth = PinClamp.PlacementHalfWidth + BoxBuilder.Radius;

    /// <summary>The inner faces of the side walls: a box lying against one is centred at the reach's edge.</summary>
    public const float SideWallInnerX = ReachHalfWidth + BoxBuilder.HalfLength;

    /// <summary>
    /// How far from the middle a character may stand with the box: there the rope can be placed on
    /// either side of it and the drag pin still crosses it, so every kind of throw moves it.
    /// </summary>
    public const float ThrowableHalfWidth = PinClamp.DragHalfWidth;

    // How close to a ledge's end a character's feet may come.
    private const float FootMargin = 0.3f;

    // Thick enough that the fastest fling cannot pass through in one physics step.
    private const float SideWallThickness = 2f;

    // How far the walls rise above the customer: higher than any throw can carry the box.
    private const float WallHeadroom = 20f;

    /// <summary>How far in front of the play plane the level's cameras stand.</summary>
    public const float CameraDistance = 11f;

    // Above the first view's framing height, where the level's name board goes.
    private const float SignAboveFraming = 2.6f;
    // Level with the intro's framing height while the box rests in the first hands.
    private static readonly Vector3 GameplayOffset = new(0f, 1.6f, CameraDistance);

    public static void Build(GameObject root, LevelData data, LevelTemplates shared)
    {
        root.Tag = GameTags.Level;
        // Added first so that it announces the level before the other pieces' first-frame steps read it.
        var registration = root.AddComponent<Level>();
        var level = root.Transform;
        var scenery = Shapes.Node(level, "Scenery", Vector3.Zero).Transform;
        // The name board sits near the top of the level's first view, on the wall behind the characters.
        LevelLooks.Backdrop(scenery, data.Customer.Y + 3f, LevelLooks.FacadeHalfWidthFor(Reaches(data), CameraDistance), data.Camera.FramingY + SignAboveFraming);

        var first = data.Characters.Length > 0 ? data.Characters[0] : new CharacterData();
        var firstHold = Shapes.Node(level, "BoxStartPos", new Vector3(first.X, first.Y + CharacterBuilder.HoldOffset.Y, 0f));
        var box = BoxBuilder.Build(level, new Vector3(first.X - 4f, first.Y + CharacterBuilder.HoldOffset.Y + 0.5f, 0f), firstHold);
        var characters = new List<DeliveryCharacter>();
        foreach (var character in data.Characters)
        {
            var built = CharacterBuilder.Build(level, character.Kind, new Vector3(character.X, character.Y, 0f), box);
            (built.StandMinX, built.StandMaxX) = StandingRange(data, character);
            characters.Add(built);
        }
        var customer = CustomerBuilder.Build(level, new Vector3(data.Customer.X, data.Customer.Y, 0f), box);
        foreach (var catchOnly in characters.OfType<DeliveryMan4>())
            if (Beside(catchOnly.Transform.Position, customer.Transform.Position)) catchOnly.HandOnTarget = customer.DeliveryStartPos;

        foreach (var floor in data.Floors)
        {
            var solid = Solid(level, "Floor", floor, 1.6f);
            solid.Tag = GameTags.Floor;
            LevelLooks.Floor(scenery, floor);
        }
        SideWalls(level, scenery, data);
        foreach (var ledge in data.Ledges) LevelLooks.Ledge(scenery, ledge);
        foreach (var zone in data.LoseZones)
        {
            var volume = Volume(level, "LoseZone", zone);
            volume.AddComponent<Lose>();
            LevelLooks.LoseZone(volume.Transform, zone, SideWallInnerX);
        }
        foreach (var area in data.HitEffects) Volume(level, "HitFX", area).AddComponent<HitFX>().FX = shared.Sparks;
        foreach (var obstacle in data.Obstacles) ObstacleBuilder.Build(level, obstacle);
        foreach (var pipe in data.Pipes) Pipe(level, pipe, box);
        Touch(level, data);

        var nextCamera = Shapes.Node(level, "NextCameraPos", new Vector3(0f, data.Camera.FramingY, 0f));
        var progress = Shapes.Node(level, "Progress", Vector3.Zero);
        var dist = progress.AddComponent<DistManager>();
        dist.Box = box.GameObject;
        dist.SPos = Shapes.Node(level, "SPos", new Vector3(0f, firstHold.Transform.LocalPosition.Y, 0f));
        // The bar divides by the end marker's own height: place it at the height to climb.
        dist.EPos = Shapes.Node(level, "EPos", new Vector3(0f, data.Customer.Y + CharacterBuilder.HoldOffset.Y - firstHold.Transform.LocalPosition.Y, 0f));

        var tapObject = Shapes.Node(level, "TapManager", Vector3.Zero);
        var tap = tapObject.AddComponent<TapManager>();
        tap.RopePrefab = shared.Rope;
        tap.DeliveryController = box;

        var rig = Shapes.Node(level, "CameraRig", Vector3.Zero);
        var panning = Shapes.Node(rig.Transform, "PanningCamera", new Vector3(0f, data.Camera.IntroStartY, CameraDistance));
        panning.AddComponent<VirtualCamera>().Damping = Vector3.Zero;
        var gameplay = Shapes.Node(rig.Transform, "GameplayCamera", new Vector3(0f, data.Camera.FramingY, CameraDistance));
        var follow = gameplay.AddComponent<VirtualCamera>();
        follow.FollowOffset = GameplayOffset;
        follow.Damping = new Vector3(0.4f, 0.6f, 0.4f);
        gameplay.AddComponent<CameraLockX>().m_XPosition = 0f;
        gameplay.AddComponent<CameraFaceLevel>();
        var cameras = rig.AddComponent<CameraManager>();
        cameras.TapManager = tapObject;
        cameras.PanningCamera = panning;
        cameras.GameplayCamera = gameplay;

        registration.CurrentCamera = gameplay;
        registration.NextCameraPos = nextCamera;
        registration.CurrentDeliveryBox = box.GameObject;
        registration.CurrentTapManager = tapObject;
        registration.CurrentDistanceManager = dist;
        registration.CurrentCamFollow = box.GameObject;
        registration.BreaksBox = data.LoseZones.Length > 0;
    }

    // Solid walls close the level on both sides at the rope's reach: a box flung sideways stops there,
    // inside the lose zones where the level has them, and drops onto the floor that runs between the
    // walls, or into the hands of a catcher that followed it, from where it can still be thrown.
    private static void SideWalls(Transform level, Transform scenery, LevelData data)
    {
        var bottom = data.Floors.Length > 0 ? data.Floors.Min(floor => floor.Y - floor.Height * 0.5f) : 0f;
        var height = data.Customer.Y + WallHeadroom - bottom;
        for (var side = -1; side <= 1; side += 2)
        {
            var wall = new AreaData
            {
                X = side * (SideWallInnerX + SideWallThickness * 0.5f),
                Y = bottom + height * 0.5f,
                Width = SideWallThickness,
                Height = height,
            };
            Solid(level, "SideWall", wall, 1.6f);
            LevelLooks.SideWall(scenery, wall);
        }
    }

    // How far from the middle each ledge and moving piece reaches, and at what depth: a slide at both its ends, a
    // swinging bar all round; the ledges' slabs stand at the characters' depth, the moving pieces in the play plane.
    private static IEnumerable<(float Reach, float Depth)> Reaches(LevelData data)
    {
        foreach (var ledge in data.Ledges) yield return (MathF.Abs(ledge.X) + ledge.Width * 0.5f, CharacterBuilder.Depth);
        foreach (var obstacle in data.Obstacles)
        {
            var far = obstacle.Kind == "Sliding" ? MathF.Max(MathF.Abs(obstacle.X), MathF.Abs(obstacle.X + obstacle.SlideX)) : MathF.Abs(obstacle.X);
            yield return (far + obstacle.Width * 0.5f, 0f);
        }
    }

    // Close enough on the same footing for a catch-only character to hand the box to the customer.
    private static bool Beside(Vector3 character, Vector3 customer) =>
        MathF.Abs(character.Y - customer.Y) < 0.5f && MathF.Abs(character.X - customer.X) < 2.5f;

    // The stretch of ledge or floor under the character's feet, kept where a box in its hands can be thrown.
    private static (float Min, float Max) StandingRange(LevelData data, CharacterData character)
    {
        var footing = data.Ledges.Concat(data.Floors).FirstOrDefault(area =>
            MathF.Abs(area.Y + area.Height * 0.5f - character.Y) < 0.2f && MathF.Abs(area.X - character.X) <= area.Width * 0.5f);
        float min = -ThrowableHalfWidth, max = ThrowableHalfWidth;
        if (footing is not null)
        {
            min = MathF.Max(min, footing.X - footing.Width * 0.5f + FootMargin);
            max = MathF.Min(max, footing.X + footing.Width * 0.5f - FootMargin);
        }
        return (MathF.Min(min, character.X), MathF.Max(max, character.X));
    }

    private static GameObject Solid(Transform level, string name, AreaData area, float depth)
    {
        var solid = Shapes.Node(level, name, new Vector3(area.X, area.Y, 0f));
        solid.AddComponent<BoxCollider>().Size = new Vector3(area.Width, area.Height, depth);
        return solid;
    }

    private static GameObject Volume(Transform level, string name, AreaData area)
    {
        var volume = Shapes.Node(level, name, new Vector3(area.X, area.Y, 0f));
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(area.Width, area.Height, 1.6f);
        trigger.IsTrigger = true;
        return volume;
    }

    private static void Pipe(Transform level, PipeData pipe, DeliveryController box)
    {
        var left = pipe.Side == "Left";
        var volume = Volume(level, left ? "LeftPipe" : "RightPipe", new AreaData { X = pipe.X, Y = pipe.Y, Width = pipe.Width, Height = pipe.Height });
        volume.Tag = left ? GameTags.LeftPipe : GameTags.RightPipe;
        var look = Shapes.Cylinder(volume.Transform, "Pipe", pipe.Width * 0.5f, pipe.Height, new Vector3(0f, 0f, -1.4f), new Color(0.5f, 0.55f, 0.6f));
        look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var smokeObject = Shapes.Node(volume.Transform, "Smoke", new Vector3(0f, pipe.Height * 0.5f, -1.2f));
        var smoke = ParticlePresets.Smoke(smokeObject.AddComponent<ParticleSystem>());
        smoke.PlayOnAwake = false;
        smokeObject.SetActive(false);
        if (left) box.SmokeLeft ??= smoke;
        else box.SmokeRight ??= smoke;
    }

    // A trigger surface in the play plane that presses are cast against, on its own layer.
    private static void Touch(Transform level, LevelData data)
    {
        var height = data.Customer.Y + 12f;
        var touch = Shapes.Node(level, "TouchSurface", new Vector3(0f, height * 0.5f - 4f, -0.03f));
        touch.Layer = TouchLayer;
        var surface = touch.AddComponent<BoxCollider>();
        surface.Size = new Vector3(16f, height, 0.02f);
        surface.IsTrigger = true;
    }
}
