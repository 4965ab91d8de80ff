using System.Numerics;
using Engine;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

/// <summary>
/// How every shipped level reads in a window of any shape: nothing see-through and no hazard post beyond the side
/// walls (a wide window shows far past them), a building that holds every ledge and moving piece, the name board on the
/// building, and a first view with the customer clear of the header and both side walls in sight.
/// </summary>
public sealed class LevelLooksTests
{
    private const int ShippedLevels = 10;

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, ShippedLevels)];

    [Theory, MemberData(nameof(Levels))]
    public void Nothing_see_through_or_striped_lies_past_the_side_walls_and_the_building_holds_every_moving_piece(int level)
    {
        using var host = AutopilotWorld.Start(level);
        host.Step();
        var root = GameObject.FindWithTag(GameTags.Level)!;

        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Material.IsTransparent))
        {
            var reach = MathF.Abs(renderer.Transform.Position.X) + MathF.Abs(renderer.Transform.LossyScale.X) * 0.5f;
            Assert.True(reach <= LevelBuilder.SideWallInnerX + 0.01f, $"{renderer.GameObject.Name} reaches {reach:F2} from the middle, past the side walls");
        }
        foreach (var zone in Children(root.Transform).Where(c => c.GameObject.Name == "LoseZone"))
        {
            var posts = Children(zone).Where(c => c.GameObject.Name == "Stripe").Select(c => MathF.Round(c.Position.X, 2)).Distinct().ToList();
            var offToOneSide = MathF.Abs(zone.Position.X) > 1f;
            Assert.True(!offToOneSide || posts.Count == 1, $"a side zone at x {zone.Position.X} has hazard posts at {string.Join(", ", posts)}");
            Assert.All(posts, x => Assert.True(MathF.Abs(x) <= LevelBuilder.SideWallInnerX, $"a hazard post at x {x} stands past the wall"));
        }

        var facadeHalf = root.Transform.FindDeepChild("Facade")!.LossyScale.X * 0.5f;
        var slides = root.GetComponentsInChildren<ObstacleTween1>(includeInactive: true);
        foreach (var slide in slides)
        {
            var half = slide.Transform.LossyScale.X * slide.GetComponent<BoxCollider>()!.Size.X * 0.5f;
            foreach (var end in new[] { slide.RotationStart!, slide.RotationEnd! })
            {
                // As the camera sees it against the facade behind.
                var seen = LevelLooks.OnFacade(MathF.Abs(end.Position.X) + half, end.Position.Z, LevelBuilder.CameraDistance);
                Assert.True(seen <= facadeHalf, $"a moving ledge reaches {seen:F2} on the facade, outside its {facadeHalf:F2}");
            }
        }
    }

    private static IEnumerable<Transform> Children(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);

    [Theory, MemberData(nameof(Levels))]
    public void The_name_board_is_part_of_the_level_and_the_overlay_canvas_no_longer_writes_the_name(int level)
    {
        using var host = AutopilotWorld.Start(level);
        host.Step();
        var root = GameObject.FindWithTag(GameTags.Level)!;

        var board = root.Transform.FindDeepChild("SignBoard");
        Assert.NotNull(board);
        Assert.NotNull(board.GetComponent<MeshRenderer>()!.Material.Texture);
        Assert.Null(board.GameObject.GetComponentInParent<Canvas>());
        // On the facade, behind where the characters stand, so they pass in front of it.
        Assert.True(board.Position.Z < CharacterBuilder.Depth, "the board stands in front of the characters");
        // The level's overlay (the level bar, the banners) once wrote it fixed to the screen, over the characters' heads.
        var overlay = GameObject.FindWithTag(GameTags.Canvas)!;
        Assert.DoesNotContain(overlay.GetComponentsInChildren<Text>(includeInactive: true), text => text.Content.Contains(SignBoard.Lettering, StringComparison.Ordinal));
    }

    public static TheoryData<int, int, int> ShapesAndLevels()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (400, 400), (300, 1000) })
            foreach (var level in new[] { 0, 1, 4 })
                data.Add(width, height, level);
        return data;
    }

    [Theory, MemberData(nameof(ShapesAndLevels))]
    public void The_first_view_keeps_the_customer_clear_of_the_header_and_both_side_walls_in_sight(int width, int height, int level)
    {
        using var host = AutopilotWorld.Start(level, screen: (width, height));
        host.Step();
        var cameras = GameObject.FindWithTag(GameTags.Level)!.GetComponentInChildren<CameraManager>()!;
        Assert.True(host.RunUntil(() => cameras.GameplayCamera!.ActiveSelf, 10f), "the camera intro never ended");
        host.RunSeconds(2f);

        var camera = Camera.Main!;
        var header = BalanceHeader.PixelHeight(width, height);
        var head = GameObject.Find("Customer")!.Transform.FindDeepChild("Head")!.Position + new Vector3(0f, 0.25f, 0f);
        var onScreen = camera.WorldToScreenPoint(head);
        Assert.False(onScreen.Y >= 0f && onScreen.Y < header, $"the customer's head is at y {onScreen.Y:F0}, under the header's {header:F0} pixels");
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = camera.WorldToScreenPoint(new Vector3(side * LevelBuilder.SideWallInnerX, camera.Transform.Position.Y, 0f));
            Assert.InRange(wall.X, 0f, width);
        }
    }
}
