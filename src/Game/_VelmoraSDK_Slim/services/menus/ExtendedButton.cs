using Engine;

namespace VelmoraSDKSlim;

/// <summary>A button that also reports the press and the release on their own callbacks, which are never empty.</summary>
public class ExtendedButton : Button
{
    private static readonly Action Nothing = () => { };

    public Action onDown;
    public Action onUp;

    public ExtendedButton()
    {
        onDown = Nothing;
        onUp = Nothing;
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        onDown();
    }

    public override void OnPointerUp(PointerEventData pointer)
    {
        base.OnPointerUp(pointer);
        onUp();
    }
}
