using Engine;

namespace RopeDelivery;

/// <summary>Holds the aim line's references; it has no behaviour.</summary>
public class DragLine : Behaviour
{
    public GameObject? Delivery;
    public GameObject? DragMax;
    public LineRenderer? lr;
    public Func<float, float>? ac;
}
