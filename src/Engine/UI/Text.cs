namespace Engine;

/// <summary>Where the lines of a label sit inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label. <see cref="FontSize"/> is the height of one line in the element's local units (the
/// font's ascent plus descent). With <see cref="RichText"/> the content may carry colour and bold tags
/// (see <see cref="Engine.RichText"/>). Labels let presses pass through unless made a raycast target.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content
    {
        get => field;
        set => Change(ref field, value ?? string.Empty);
    } = string.Empty;

    public float FontSize
    {
        get => field;
        set => Change(ref field, value);
    } = 40f;

    public TextAlignment Alignment
    {
        get => field;
        set => Change(ref field, value);
    } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces (or inside a word too long for a line) to fit the width.</summary>
    public bool Wrap
    {
        get => field;
        set => Change(ref field, value);
    } = true;

    public bool RichText
    {
        get => field;
        set => Change(ref field, value);
    } = true;

    /// <summary>Draws the whole label in the bold face; &lt;b&gt; tags do this for a part.</summary>
    public bool Bold
    {
        get => field;
        set => Change(ref field, value);
    }

    /// <summary>Distance between baselines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing
    {
        get => field;
        set => Change(ref field, value);
    } = 1f;

    /// <summary>Changes whenever something that moves the glyphs changes (not the colour); renderers cache layouts on it.</summary>
    public int LayoutRevision { get; private set; }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        LayoutRevision++;
    }
}
