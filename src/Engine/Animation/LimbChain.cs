namespace Engine;

/// <summary>Three joints of an arm or a leg: upper bone (shoulder or hip joint), lower bone (elbow or knee) and end (hand or foot).</summary>
public sealed class LimbChain
{
    public LimbChain(Transform upper, Transform lower, Transform end)
    {
        Upper = upper;
        Lower = lower;
        End = end;
    }

    public Transform Upper { get; }
    public Transform Lower { get; }
    public Transform End { get; }
}
