using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>Drives the progress bar from the box's height between the level's start and end markers.</summary>
public class DistManager : Behaviour
{
    public GameObject? SPos;
    public GameObject? EPos;
    public GameObject? Box;
    public Slider? Slider;

    protected override void Start()
    {
        Slider = GameObject.FindWithTag(GameTags.Progress)?.Transform.GetChild(0).GetComponent<Slider>();
        Singleton<GameManager>.Instance!.CurrentLevelProgress = Slider?.GameObject;
    }

    protected override void Update()
    {
        if (Slider is null || SPos is null || EPos is null || Box is null) return;
        // The divisor is the end marker's own height, not the distance between the markers.
        Slider.TweenValue((Box.Transform.Position.Y - SPos.Transform.Position.Y) / EPos.Transform.Position.Y, 0.1f);
    }
}
