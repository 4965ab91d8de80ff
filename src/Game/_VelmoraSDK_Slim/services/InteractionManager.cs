using Engine;

namespace VelmoraSDKSlim;

/// <summary>Holds the rate-us popup reference for the registry; nothing reads it.</summary>
public class InteractionManager : Behaviour
{
    public Behaviour? RateUsPopup;

    protected override void Start() { }
}
