using Engine;

namespace Game.Scenes;

/// <summary>
/// Keeps every graphic below this object at the alpha of this object's image, so a logo composed of
/// several parts fades as one when its image is faded. Each part keeps its own colour at full alpha.
/// </summary>
public sealed class FadeWithImage : Behaviour
{
    private Image? _image;
    private Graphic[] _parts = [];
    private float[] _partAlphas = [];

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _parts = Array.FindAll(GameObject.GetComponentsInChildren<Graphic>(includeInactive: true), g => g != _image);
        _partAlphas = Array.ConvertAll(_parts, g => g.Alpha);
    }

    protected override void LateUpdate()
    {
        var alpha = _image!.Alpha;
        for (var i = 0; i < _parts.Length; i++) _parts[i].Alpha = _partAlphas[i] * alpha;
    }
}
