using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// A pile of boxes built in a world that held other bodies before, once the physics world has started anew, falls
/// exactly as the same pile built in a world that never held anything: every pose, bit for bit.
/// </summary>
public sealed class StartAnewTests
{
    [Fact]
    public void A_world_started_anew_steps_a_scene_bit_for_bit_as_a_fresh_world_does()
    {
        var fresh = Pile(history: false);
        Assert.Equal(fresh, Pile(history: true));
        // The scene moves: a pile that stood still would agree whatever the worlds did.
        Assert.NotEqual(Pile(history: false, seconds: 0.1f), fresh);
    }

    private static Vector3[] Pile(bool history, float seconds = 3f)
    {
        using var host = new HeadlessHost();
        if (history)
        {
            // Other bodies, stepped, some destroyed and some switched off: ids taken, shapes to spare, contacts made.
            var earlier = new List<GameObject>();
            for (var i = 0; i < 30; i++)
            {
                var box = new GameObject("Earlier " + i);
                box.Transform.Position = new Vector3(i % 5 * 0.9f, 2f + i / 5, 0f);
                box.AddComponent<BoxCollider>();
                if (i % 3 != 0) box.AddComponent<Rigidbody>();
                earlier.Add(box);
            }
            new GameObject("Earlier floor").AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 2f);
            host.RunSeconds(1f);
            foreach (var box in earlier.Where((_, i) => i % 2 == 0)) EngineObject.Destroy(box);
            foreach (var box in earlier.Where((_, i) => i % 2 == 1)) box.GetComponent<BoxCollider>()!.Enabled = false;
            foreach (var floor in EngineObject.FindObjectsByType<BoxCollider>().Where(c => c.GameObject.Name == "Earlier floor")) EngineObject.Destroy(floor.GameObject);
            host.Step();
            foreach (var box in earlier.Where((_, i) => i % 2 == 1)) EngineObject.Destroy(box);
        }
        // As a level's spawn does: game time from zero (no part of a physics step owed), the pile built, the physics
        // world started anew at the end of the frame, before the pile's first step.
        host.World.RestartGameTime();
        var pile = BuildPile();
        Engine.Physics.System.StartAnewAtEndOfFrame();
        host.RunSeconds(seconds);
        return [.. pile.SelectMany(t => new[] { t.Position, MathUtil.ToEuler(t.Rotation) })];
    }

    private static List<Transform> BuildPile()
    {
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20f, 1f, 2f);
        var boxes = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            var box = new GameObject("Box " + i);
            box.Transform.Position = new Vector3(-3f + i % 4 * 1.05f, 1.2f + i / 4 * 1.1f, (i % 3 - 1) * 0.2f);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.13f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            boxes.Add(box.Transform);
        }
        return boxes;
    }
}
