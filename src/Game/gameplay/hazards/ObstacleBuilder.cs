/*
 * Turns one obstacle record into a collider, its visible shapes and the tween component that moves
 * it. The two marker poses are children of the level, not of the obstacle, so they stay put while
 * the obstacle travels between them. The tween's Start returns without a loop if either marker is
 * missing, so both must be set before it runs.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The two kinds of moving obstacle: a bar swinging about its centre and a block sliding between two points.</summary>
public static class ObstacleBuilder
{
    private static readonly Color BarColor = new(0.95f, 0.7f, 0.1f);
    private static readonly Color BlockColor = new(0.3f, 0.3f, 0.35f);

    public static void Build(Transform level, ObstacleData data)
    {
        var position = new Vector3(data.X, data.Y, 0f);
        var obstacle = Shapes.Node(level, data.Kind + "Obstacle", position);
        var collider = obstacle.AddComponent<BoxCollider>();
        // Deeper along z than the visible shape, 1.4 against 0.6.
        collider.Size = new Vector3(data.Width, data.Height, 1.4f);
        var size = new Vector3(data.Width, data.Height, 0.6f);
        // The match is exact; any other kind builds the swinging bar.
        if (data.Kind == "Sliding")
        {
            Shapes.Box(obstacle.Transform, "Block", size, Vector3.Zero, BlockColor);
            var slider = obstacle.AddComponent<ObstacleTween1>();
            slider.Collider = collider;
            slider.RotationStart = Shapes.Node(level, "SlideStart", position).Transform;
            // SlideX and SlideY are offsets, not a position: X = 2 with SlideX = 3 ends at x = 5.
            slider.RotationEnd = Shapes.Node(level, "SlideEnd", position + new Vector3(data.SlideX, data.SlideY, 0f)).Transform;
            return;
        }
        Shapes.Box(obstacle.Transform, "Bar", size, Vector3.Zero, BarColor);
        // A quarter turn about x lays the cylinder's axis along z, the axis the bar swings about.
        Shapes.Cylinder(obstacle.Transform, "Hub", 0.35f, 0.7f, Vector3.Zero, BlockColor).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // ObstacleTween enables it once the bar has reached its start pose; a sliding block's
        // collider stays on throughout.
        collider.Enabled = false;
        var swing = obstacle.AddComponent<ObstacleTween>();
        swing.Collider = collider;
        swing.RotationStart = Pose(level, "SwingStart", position, data.StartAngle);
        swing.RotationEnd = Pose(level, "SwingEnd", position, data.EndAngle);
        obstacle.Transform.Rotation = swing.RotationStart.Rotation;
    }

    private static Transform Pose(Transform level, string name, Vector3 position, float degrees)
    {
        var pose = Shapes.Node(level, name, position);
        pose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return pose.Transform;
    }
}
