using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// A fingerprint of where a level's simulation stands: every object of the level and every rope, in the order of the
/// scene graph, with its active state, its pose and, for a body, its velocities; the main camera's pose (the pointer is
/// aimed through it); and the gameplay flags. Two runs that agree on it to the bit agree on everything a throw depends
/// on. Taking it allocates nothing.
/// </summary>
internal sealed class SimulationState
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly List<GameObject> _ropes = [];
    private readonly byte[] _scratch = new byte[64];

    /// <summary>Writes the fingerprint after <paramref name="ticks"/> steps into <paramref name="destination"/> (32 bytes).</summary>
    public void Take(GameManager game, int ticks, Span<byte> destination)
    {
        AddInt(ticks);
        if (GameObject.FindWithTag(GameTags.Level) is { } level) AddTree(level.Transform);
        GameObject.FindGameObjectsWithTag(GameTags.Rope, _ropes);
        foreach (var rope in _ropes) AddTree(rope.Transform);
        _ropes.Clear();
        if (Camera.Main is { } camera) AddPose(camera.Transform);
        AddFlags(game);
        _hash.TryGetHashAndReset(destination, out _);
    }

    private void AddTree(Transform node)
    {
        AddInt(node.GameObject.ActiveSelf ? 1 : 0);
        AddPose(node);
        if (node.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            AddVector(body.Velocity);
            AddVector(body.AngularVelocity);
        }
        for (var i = 0; i < node.ChildCount; i++) AddTree(node.GetChild(i));
    }

    private void AddPose(Transform transform)
    {
        AddVector(transform.Position);
        var rotation = transform.Rotation;
        AddFloats(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    private void AddFlags(GameManager game)
    {
        Span<bool> flags =
        [
            game.Win, game.Lose, game.CanLose, game.CanShoot, game.CanGrab, game.CanHold, game.CanHold2, game.CanHold3, game.CanHold4,
            game.CanHold5, game.Launcher, game.Launched, game.Launched2, game.Launched3, game.Launched4, game.isGenerated, game.GoGrab,
            game.Tap1, game.Tap2, game.Grab1, game.Grab2, game.Grab3, game.Grab4, game.Floor,
        ];
        var bits = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            if (flags[i]) bits |= 1 << i;
        }
        AddInt(bits);
        AddInt(game.CurrentDeliveryNumber);
        AddInt(game.ObstaclePatternNum);
        AddFloats(game.RopeLenght, 0f, 0f, 0f);
    }

    private void AddVector(Vector3 value) => AddFloats(value.X, value.Y, value.Z, 0f);

    private void AddFloats(float a, float b, float c, float d)
    {
        var span = _scratch.AsSpan(0, 16);
        BinaryPrimitives.WriteSingleLittleEndian(span, a);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], b);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], c);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], d);
        _hash.AppendData(span);
    }

    private void AddInt(int value)
    {
        var span = _scratch.AsSpan(0, 4);
        BinaryPrimitives.WriteInt32LittleEndian(span, value);
        _hash.AppendData(span);
    }
}
