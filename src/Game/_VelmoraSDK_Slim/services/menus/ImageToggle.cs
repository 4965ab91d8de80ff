using Engine;

namespace VelmoraSDKSlim;

/// <summary>An on/off switch shown as one of two images.</summary>
public class ImageToggle : Behaviour
{
    private bool m_State;

    public Image? OnImage;
    public Image? OffImage;

    public void Toggle() => Set(!m_State);

    public void Set(bool i_State)
    {
        m_State = i_State;
        OffImage!.GameObject.SetActive(!i_State);
        OnImage!.GameObject.SetActive(i_State);
    }
}
