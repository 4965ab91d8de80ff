using System.Reflection;
using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.SoundManagerV1;

namespace RopeDelivery;

/// <summary>
/// The settings screen, registered as "Screen_Settings": the music and effects switches (kept by the
/// sound manager), the vibration switch where the device can vibrate, the aim guide's three choices, the smooth edges
/// switch (saying when it waits for the next launch), the
/// player's name on the backend, the invite code once the player has one, and the game's version. Every
/// switch shows the stored value each time the screen opens.
/// </summary>
public class Screen_Settings : SlidingMenuScreen
{
    public const string NoNameText = "No name chosen yet";
    public const string SmoothEdgesText = "Smooth edges";
    public const string SmoothEdgesNextLaunchText = "Smooth edges (from the next launch)";

    public ImageToggle? MusicToggle;
    public ImageToggle? EffectsToggle;
    public ImageToggle? HapticsToggle;
    public GameObject? HapticsRow;

    /// <summary>The aim guide's choice buttons, in the order of <see cref="AimGuide.Choices"/>.</summary>
    public List<(Image Face, Text Label)> AimGuideChoices = [];
    public ImageToggle? SmoothEdgesToggle;
    public Text? SmoothEdgesLabel;
    public Text? PlayerName;
    public GameObject? InviteRow;
    public Text? InviteCode;
    public Text? About;

    /// <summary>The rows in their order down the card; the shown ones are stacked from <see cref="FirstRowY"/> without gaps.</summary>
    public List<RectTransform> Rows = [];
    public float FirstRowY = -230f;
    public float RowStep = 124f;

    /// <summary>The game's name and version, without the build's source revision.</summary>
    public static string AboutText
    {
        get
        {
            var assembly = typeof(Screen_Settings).Assembly;
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                          ?? assembly.GetName().Version?.ToString(3) ?? "";
            var plus = version.IndexOf('+');
            return $"{GameIdentity.ProductName} {(plus >= 0 ? version[..plus] : version)}";
        }
    }

    private static SoundManagerBase Sound => Singleton<SoundManagerBase>.Instance!;

    protected override void OnScreenOpenStart()
    {
        Refresh();
        // The code is the backend's; each opening asks for it once the player is logged in.
        var client = BackendSettings.Client;
        if (client.IsLoggedIn) client.GetInvites(result => { if (this.IsAlive()) ShowInviteCode(result.Code); }, _ => { });
        base.OnScreenOpenStart();
    }

    public void ToggleMusic()
    {
        Sound.ToggleMusicMute();
        Refresh();
    }

    public void ToggleEffects()
    {
        Sound.ToggleSFXMute();
        Refresh();
    }

    /// <summary>The registry's haptics switch, kept as the player's vibration preference for the next run.</summary>
    public void ToggleHaptics()
    {
        var registry = Managers.Instance!;
        registry.IsHapticEnabled = !registry.IsHapticEnabled;
        Singleton<StorageManager>.Instance!.IsVibrationOn = registry.IsHapticEnabled;
        Refresh();
    }

    /// <summary>Keeps <paramref name="mode"/> as the aim guide's choice.</summary>
    public void ChooseAimGuide(AimGuideMode mode)
    {
        AimGuide.Mode = mode;
        Refresh();
    }

    public void ToggleSmoothEdges()
    {
        SmoothEdges.Choose(!SmoothEdges.IsOn);
        Refresh();
    }

    /// <summary>Shows the player's invite code in its row; an empty code hides the row.</summary>
    public void ShowInviteCode(string code)
    {
        InviteCode!.Content = code;
        InviteRow!.SetActive(code.Length > 0);
        StackRows();
    }

    /// <summary>Brings every switch and line in step with the stored values.</summary>
    public void Refresh()
    {
        MusicToggle!.Set(!Sound.IsMusicMuted);
        EffectsToggle!.Set(!Sound.IsSFXMuted);
        HapticsRow!.SetActive(HapticManager.Feedback.CanVibrate);
        HapticsToggle!.Set(!Managers.IsInstanceNull && Managers.Instance!.IsHapticEnabled);
        var mode = AimGuide.Mode;
        for (var i = 0; i < AimGuideChoices.Count; i++) ShowChoice(AimGuideChoices[i], AimGuide.Choices[i].Mode == mode);
        SmoothEdgesToggle!.Set(SmoothEdges.IsOn);
        SmoothEdgesLabel!.Content = SmoothEdges.WaitsForNextLaunch ? SmoothEdgesNextLaunchText : SmoothEdgesText;
        var name = PlayfabGameController.Instance?.displayName;
        PlayerName!.Content = string.IsNullOrEmpty(name) ? NoNameText : name;
        About!.Content = AboutText;
        StackRows();
    }

    /// <summary>The chosen one of a row's choices is filled with the accent; the others stay plain.</summary>
    public static void ShowChoice((Image Face, Text Label) choice, bool chosen)
    {
        choice.Face.Color = chosen ? RewardsStyle.Accent : RewardsStyle.Neutral;
        choice.Label.Color = chosen ? RewardsStyle.AccentText : RewardsStyle.Primary;
    }

    private void StackRows()
    {
        var y = FirstRowY;
        foreach (var row in Rows)
        {
            if (!row.GameObject.ActiveSelf) continue;
            row.AnchoredPosition = row.AnchoredPosition with { Y = y };
            y -= RowStep;
        }
    }
}
