using System.Numerics;
using Engine;

namespace Game.Desktop.Showcase;

/// <summary>Lets its object bob gently up and down, as a waiting customer shifts on their feet.</summary>
public sealed class Bobbing : Behaviour
{
    private Vector3 _rest;

    protected override void Start() => _rest = Transform.Position;

    protected override void Update() => Transform.Position = _rest + new Vector3(0f, 0.05f * MathF.Sin(Time.GameTime * 3f), 0f);
}
