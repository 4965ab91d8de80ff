/*
 * Builds the showcase's whole canvas in one call and wires it to the swing and the confetti it is
 * given. The header, status line and card are laid out first; then local functions that write the
 * changing texts are connected to the slider and the button. Moving the slider sets the rope's
 * length, and pressing the button counts a delivery, fills the progress bar, kicks the swing and
 * plays the confetti. The delivery count lives only in the variables captured by those handlers,
 * so each build starts from zero.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Desktop.Showcase;

/// <summary>The showcase's controls: a header with the level and a countdown, and a card to name the receiver, set the rope and send the parcel.</summary>
public static class ShowcasePanel
{
    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    private static readonly Color Shade = new(0.08f, 0.1f, 0.16f, 0.55f);
    private static readonly Color Accent = new(1f, 0.55f, 0.16f);
    private static readonly Color Teal = new(0.15f, 0.68f, 0.65f);

    public static void Build(RopeSwing swing, ParticleSystem confetti)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        canvas.GameObject.Tag = "Canvas";
        // The sizes and positions below are in units of this resolution, the same ones
        // ShowcaseLayout uses, so both must change together.
        canvas.Scaler.ReferenceResolution = ShowcaseLayout.ReferenceResolution;
        var root = canvas.Transform;
        var disc = Texture2D.Disc(128);
        ShowcaseVideos.Build(root);

        // Header: title, level line with markup, progress bar and the countdown ring.
        var header = UiBuilder.Image(root, "Header", Shade, new Vector2(1000f, 300f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        // With the pivot on the top edge, like the anchor, the offset of -40 puts the header's top
        // 40 units below the canvas's top whatever its height.
        header.RectTransform.Pivot = new Vector2(0.5f, 1f);
        header.CornerRadius = 44f;
        var title = UiBuilder.Text(header.Transform, "Title", "Rope Delivery", 92f, new Vector2(760f, 110f), new Vector2(50f, -32f), new Vector2(0f, 1f), TextAlignment.MiddleLeft);
        title.RectTransform.Pivot = new Vector2(0f, 1f);
        title.Bold = true;
        var level = UiBuilder.Text(header.Transform, "Level", "", 50f, new Vector2(760f, 70f), new Vector2(52f, -148f), new Vector2(0f, 1f), TextAlignment.MiddleLeft);
        level.RectTransform.Pivot = new Vector2(0f, 1f);
        var progressTrack = UiBuilder.Image(header.Transform, "Progress", new Color(1f, 1f, 1f, 0.25f), new Vector2(640f, 26f), new Vector2(52f, -244f), new Vector2(0f, 1f));
        progressTrack.RectTransform.Pivot = new Vector2(0f, 1f);
        progressTrack.CornerRadius = 13f;
        var progress = UiBuilder.Panel(progressTrack.Transform, "Fill", new Color(1f, 0.84f, 0.29f));
        progress.Fill = ImageFill.Horizontal;
        progress.FillAmount = 0.35f;
        progress.CornerRadius = 13f;

        var ringBack = UiBuilder.Image(header.Transform, "Countdown", new Color(1f, 1f, 1f, 0.18f), new Vector2(170f, 170f), new Vector2(-120f, 0f), new Vector2(1f, 0.5f));
        ringBack.Texture = disc;
        var ring = UiBuilder.Panel(ringBack.Transform, "Ring", Teal);
        ring.Texture = disc;
        ring.Fill = ImageFill.Radial;
        // Covers the middle of the radial disc so that only a ring shows: 122 units on a backing
        // of 170 leave a band 24 wide. It is made after the ring and before the number, which has
        // to stay readable on top.
        var hole = UiBuilder.Image(ringBack.Transform, "Hole", new Color(0.12f, 0.16f, 0.24f), new Vector2(122f, 122f));
        hole.Texture = disc;
        var seconds = UiBuilder.Text(ringBack.Transform, "Seconds", "8", 64f, new Vector2(120f, 120f));
        seconds.Bold = true;
        // Period keeps its default of 8 seconds, which the label's first text matches until the
        // first update writes it.
        var countdown = ringBack.GameObject.AddComponent<CountdownRing>();
        countdown.Ring = ring;
        countdown.Label = seconds;

        // Status line above the card, on a dark band so it reads over the scene.
        var statusBand = UiBuilder.Image(root, "Status Band", Shade, new Vector2(940f, 96f), new Vector2(0f, -260f));
        statusBand.CornerRadius = 48f;
        statusBand.RaycastTarget = false;
        // Sits 3 units right of and below the status text and is made before it, to lie behind it.
        // ShowStatus must write both, or the shadow would show an old message.
        var statusShadow = UiBuilder.Text(root, "Status Shadow", "", 50f, new Vector2(1000f, 80f), new Vector2(3f, -263f));
        statusShadow.Color = new Color(0f, 0f, 0f, 0.35f);
        var status = UiBuilder.Text(root, "Status", "", 50f, new Vector2(1000f, 80f), new Vector2(0f, -260f));

        // The card: receiver's name, rope length, deliver button.
        var card = UiBuilder.Image(root, "Card", Card, new Vector2(900f, 640f), new Vector2(0f, -630f));
        // The card is only a background: its controls are children of the root, placed from the
        // canvas's centre, so moving the card does not move them. It reaches from -310 to -950,
        // just under the status band, which ends at -308.
        card.CornerRadius = 48f;
        var nameLabel = UiBuilder.Text(root, "Name Label", "Receiver", 40f, new Vector2(760f, 50f), ShowcaseLayout.NameFieldCentre + new Vector2(0f, 90f), alignment: TextAlignment.MiddleLeft);
        nameLabel.Color = new Color(0.42f, 0.45f, 0.52f);
        var field = UiBuilder.InputField(root, "Name", ShowcaseLayout.NameFieldSize, ShowcaseLayout.NameFieldCentre, placeholder: "Type a name…", characterLimit: 18);
        var fieldBox = field.GetComponent<Image>()!;
        fieldBox.Color = new Color(0.94f, 0.95f, 0.97f);
        fieldBox.CornerRadius = 24f;
        field.TextComponent!.Color = Ink;
        field.Placeholder!.Color = new Color(0.6f, 0.62f, 0.68f);

        var ropeLabel = UiBuilder.Text(root, "Rope Label", "", 40f, new Vector2(760f, 50f), ShowcaseLayout.RopeSliderCentre + new Vector2(0f, 62f), alignment: TextAlignment.MiddleLeft);
        ropeLabel.Color = new Color(0.42f, 0.45f, 0.52f);
        var slider = UiBuilder.Slider(root, "Rope Length", ShowcaseLayout.RopeSliderSize, ShowcaseLayout.RopeSliderCentre,
            trackColor: new Color(0.86f, 0.88f, 0.92f), fillColor: Teal);
        slider.GetComponent<Image>()!.CornerRadius = 17f;
        slider.FillRect!.GetComponent<Image>()!.CornerRadius = 17f;
        var knob = UiBuilder.Element(slider.Transform, "Handle", new Vector2(64f, 30f)).GameObject.AddComponent<Image>();
        knob.Texture = disc;
        knob.Color = Color.White;
        // The knob and its dot take no pointer hits, leaving them to the slider beneath.
        knob.RaycastTarget = false;
        var knobDot = UiBuilder.Image(knob.Transform, "Dot", Teal, new Vector2(30f, 30f));
        knobDot.Texture = disc;
        knobDot.RaycastTarget = false;
        slider.HandleRect = knob.RectTransform;

        var button = UiBuilder.Button(root, "Deliver", "DELIVER", ShowcaseLayout.DeliverButtonSize, ShowcaseLayout.DeliverButtonCentre, color: Accent);
        button.GetComponent<Image>()!.CornerRadius = 75f;
        button.Colors = new ColorBlock(Color.White, new Color(0.94f, 0.94f, 0.94f), new Color(0.68f, 0.68f, 0.68f), new Color(0.7f, 0.7f, 0.7f, 0.5f));
        var buttonLabel = button.GetComponentInChildren<Text>()!;
        buttonLabel.Color = Color.White;
        buttonLabel.Bold = true;
        buttonLabel.FontSize = 64f;

        var deliveries = 0;
        void ShowLevel() => level.Content = $"Level <color=#FFD54A><b>3</b></color>   ·   Deliveries <b>{deliveries}</b>";
        void ShowStatus(string markup)
        {
            status.Content = markup;
            statusShadow.Content = markup;
        }
        void ShowRope(float value)
        {
            // The slider's 0.5 gives 1.6 + 2 × 0.5 = 2.6 m, the length a swing starts with.
            swing.Length = 1.6f + 2f * value;
            ropeLabel.Content = string.Create(CultureInfo.InvariantCulture, $"Rope length   <b>{swing.Length:F1} m</b>");
        }

        ShowLevel();
        ShowStatus("Name the receiver, then press <b>DELIVER</b>");
        // The listener is added before the value is set so that the first value reaches ShowRope,
        // the only place that fills the rope label, which is created empty.
        slider.OnValueChanged.AddListener(ShowRope);
        slider.Value = 0.5f;
        button.OnClick.AddListener(() =>
        {
            deliveries++;
            // Starts from 0.35, so the bar reads 0.5 after one delivery and is held at 1 from the
            // fifth on.
            progress.FillAmount = Math.Min(1f, progress.FillAmount + 0.15f);
            swing.Kick();
            confetti.Play();
            ShowLevel();
            // A name of spaces alone counts as no name and gets the general message.
            var name = field.Text.Trim();
            // Only the typed name is escaped; the tags around it are meant to work as markup.
            ShowStatus(name.Length > 0 ? $"On its way to <color=#FFD54A><b>{Escape(name)}</b></color>!" : "On its way to the customer!");
        });
    }

    // Names are shown literally: a '<' in a name must not open a tag.
    private static string Escape(string text) => text.Replace("<", "‹", StringComparison.Ordinal);
}
