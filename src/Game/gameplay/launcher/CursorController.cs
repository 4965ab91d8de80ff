using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// On the rope: while a pin is held or a launch is running, keeps the rope's strain (current length
/// over rest length) near <see cref="MaxStrain"/> by shortening or lengthening its rest length at the
/// length cursor. A launch raises both thresholds, so the rope keeps contracting and pulls the box.
/// </summary>
public class CursorController : Behaviour
{
    private const float StartMinStrain = 5.5f;
    private const float StartMaxStrain = 6f;
    private const float LengthChangePerSecond = 1.5f;

    public float minLength;
    public float strain;
    public float RopeLenght;
    public float MinStrain = StartMinStrain;
    public float MaxStrain = StartMaxStrain;
    private Rope? rope;
#pragma warning disable CS0414 // recorded when the rope starts; nothing reads it
    private bool enter;
#pragma warning restore CS0414

    protected override void Start()
    {
        enter = false;
        MinStrain = StartMinStrain;
        MaxStrain = StartMaxStrain;
        rope = GetComponent<Rope>();
        Singleton<GameManager>.Instance!.CurrentRopeController = this;
    }

    protected override void Update()
    {
        if (rope is null) return;
        Measure();
        var game = Singleton<GameManager>.Instance!;
        if (!(game.Tap1 || game.Tap2 || game.Launcher)) return;
        if (Retension(strain, MinStrain, MaxStrain, rope.RestLength, Time.DeltaTime) is not { } length) return;
        rope.ChangeLength(length);
        rope.RecomputeRestPositions();
    }

    /// <summary>
    /// The rest length after <paramref name="seconds"/> of keeping the tension: shorter while the strain is
    /// at most <paramref name="maxStrain"/>, otherwise longer while it is at least <paramref name="minStrain"/>;
    /// null when neither holds and the rope is left alone.
    /// </summary>
    public static float? Retension(float strain, float minStrain, float maxStrain, float restLength, float seconds)
    {
        var change = LengthChange(seconds);
        if (strain <= maxStrain) return restLength - change;
        if (strain >= minStrain) return restLength + change;
        return null;
    }

    /// <summary>How much the tension keeping changes the rest length in <paramref name="seconds"/>.</summary>
    public static float LengthChange(float seconds) => LengthChangePerSecond * seconds;

    public void ResetRope()
    {
        minLength = 0f;
        MinStrain = StartMinStrain;
        MaxStrain = StartMaxStrain;
        Measure();
    }

    private void Measure()
    {
        if (rope is null) return;
        strain = rope.Strain;
        RopeLenght = rope.CurrentLength;
    }
}
