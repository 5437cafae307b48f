using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>The week's screen leads to the settings and says at which level the next match is played.</summary>
public sealed class MenuSettingsTests
{
    [Fact]
    public void SettingsButton_AsksTheWindowForItsSettingsScreen_AndTheLevelLabelFollowsTheSetting()
    {
        using var t = new GameTestHost();
        var settings = new TestSettings();
        t.Host.Services.Register<IGameSettings>(settings);
        t.Host.Services.Register<ISettingsScreen>(settings);
        t.StartMenu();
        Assert.Equal("Difficulty: Normal", t.Label("DifficultyLabel"));

        t.Press("SettingsButton");
        Assert.Equal(1, settings.Opened);

        // Changed on the settings screen: the week's screen says so on its next frame.
        settings.Difficulty = Difficulty.Elite;
        t.RunFrames(1);
        Assert.Equal("Difficulty: Elite", t.Label("DifficultyLabel"));
    }

    [Fact]
    public void SettingsButton_IsHarmless_AndTheLabelShowsTheFixedLevel_WithoutAWindow()
    {
        using var t = new GameTestHost(registerScenes: false);
        var content = GameTestHost.LoadFreshContent();
        GameSetup.RegisterScenes(t.Host, content, new MatchTuning { Difficulty = Difficulty.Pro });
        t.StartMenu();

        t.Press("SettingsButton");

        Assert.Equal("Difficulty: Pro", t.Label("DifficultyLabel"));
        Assert.Contains(t.Host.Log.Entries, e => e.Message == "No settings screen in a run without a window.");
    }
}
