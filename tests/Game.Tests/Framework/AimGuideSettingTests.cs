using Game.Tests.Audio;
using RopeDelivery;

namespace Game.Tests.Framework;

/// <summary>The settings screen's aim guide: a press on a choice keeps it, and the row shows the kept one, after a relaunch too.</summary>
public sealed class AimGuideSettingTests : IDisposable
{
    private readonly string _folder = TestFolders.New();

    public void Dispose() => TestFolders.Remove(_folder);

    [Theory]
    [InlineData(AimGuideMode.Always)]
    [InlineData(AimGuideMode.Off)]
    [InlineData(AimGuideMode.FirstLevels)]
    public void A_pressed_choice_is_kept_and_shown_chosen_after_a_relaunch(AimGuideMode chosen)
    {
        using (var scene = new SoundScene(_folder))
        {
            scene.Open(nameof(Screen_Settings));
            var settings = scene.Settings;
            // A new player starts on the first levels' guide.
            AssertShown(settings, AimGuideMode.FirstLevels);
            // Away from the default first, so each case presses a change.
            scene.Click(Choice(settings, chosen == AimGuideMode.Off ? AimGuideMode.Always : AimGuideMode.Off).Face);
            scene.Click(Choice(settings, chosen).Face);
            Assert.Equal(chosen, AimGuide.Mode);
            AssertShown(settings, chosen);
        }

        using var relaunched = new SoundScene(_folder);
        Assert.Equal(chosen, AimGuide.Mode);
        relaunched.Open(nameof(Screen_Settings));
        AssertShown(relaunched.Settings, chosen);
    }

    private static (Engine.Image Face, Engine.Text Label) Choice(Screen_Settings settings, AimGuideMode mode) =>
        settings.AimGuideChoices[Array.FindIndex(AimGuide.Choices, choice => choice.Mode == mode)];

    private static void AssertShown(Screen_Settings settings, AimGuideMode mode)
    {
        Assert.Equal(AimGuide.Choices.Length, settings.AimGuideChoices.Count);
        for (var i = 0; i < AimGuide.Choices.Length; i++)
        {
            var chosen = AimGuide.Choices[i].Mode == mode;
            Assert.Equal(AimGuide.Choices[i].Label, settings.AimGuideChoices[i].Label.Content);
            Assert.Equal(chosen ? RewardsStyle.Accent : RewardsStyle.Neutral, settings.AimGuideChoices[i].Face.Color);
        }
    }
}
