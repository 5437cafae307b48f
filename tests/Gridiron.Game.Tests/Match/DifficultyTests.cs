using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

/// <summary>A level of challenge changes the computer side's tuning, and nothing of the user's side.</summary>
public sealed class DifficultyTests
{
    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Hard)]
    public void Level_ScalesTheComputersDefendersOnly_WhenTheUserAttacks(Difficulty level)
    {
        var normal = Defenders(Difficulty.Normal, SideManager.Offence);
        var scaled = Defenders(level, SideManager.Offence);
        var f = GameTestHost.LoadFreshContent().Difficulty[level];

        Assert.Equal(5, scaled.Count);
        for (var i = 0; i < scaled.Count; i++)
        {
            Assert.Equal(normal[i].MinSpeed * f.ComputerSpeed, scaled[i].MinSpeed);
            Assert.Equal(normal[i].MaxSpeed * f.ComputerSpeed, scaled[i].MaxSpeed);
            Assert.Equal(normal[i].Acceleration * f.DefenderAcceleration, scaled[i].Acceleration);
        }

        // In defence the same template makes the user's computer team-mates: they keep the user's own pace.
        Assert.Equal(Defenders(Difficulty.Normal, SideManager.Defence), Defenders(level, SideManager.Defence));
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Hard)]
    public void Level_ScalesTheComputersAttackers_TakenFromTheSettings(Difficulty level)
    {
        var normal = Attackers(Difficulty.Normal);
        var scaled = Attackers(level);
        var f = GameTestHost.LoadFreshContent().Difficulty[level];

        for (var i = 0; i < scaled.Count; i++)
        {
            Assert.Equal(normal[i].MinSpeed * f.ComputerSpeed, scaled[i].MinSpeed);
            Assert.Equal(normal[i].MaxSpeed * f.ComputerSpeed, scaled[i].MaxSpeed);
            Assert.Equal(normal[i].PassChance * f.PassChance, scaled[i].PassChance);
        }
    }

    [Fact]
    public void ShippedTable_LeavesNormalAsTheTemplatesHaveIt_AndEasyBelowHard()
    {
        var table = GameTestHost.LoadFreshContent().Difficulty;

        Assert.Equal(new DifficultyTuning(), table[Difficulty.Normal]);
        Assert.True(table[Difficulty.Easy].ComputerSpeed < 1f && table[Difficulty.Hard].ComputerSpeed > 1f);
        Assert.True(table[Difficulty.Easy].PassChance < 1f && table[Difficulty.Hard].PassChance > 1f);
    }

    private static List<(float MinSpeed, float MaxSpeed, float Acceleration)> Defenders(Difficulty level, string side)
    {
        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = side, Difficulty = level });
        t.RunFrames(1);
        return [.. t.Host.GetInstance<DefenderManager>()!.defenders.Select(d => (d.minSpeed, d.maxSpeed, d.acceleration))];
    }

    // The level comes from the player's settings when the match's tuning leaves it open.
    private static List<(float MinSpeed, float MaxSpeed, float PassChance)> Attackers(Difficulty level)
    {
        using var t = new GameTestHost();
        t.Host.Services.Register<IGameSettings>(new TestSettings { Difficulty = level });
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { FirstSide = SideManager.Defence }));
        t.Load(GameSetup.MatchScene).RunFrames(1);
        Assert.Contains(t.Host.Log.Entries, e => e.Message == $"The match is played on {level}.");
        var attackers = new List<OffenderAIController>();
        t.Host.FindBehaviours(attackers);
        Assert.NotEmpty(attackers);
        return [.. attackers.Select(o => (o.minSpeed, o.maxSpeed, o.passChance))];
    }
}
