using System.Numerics;
using Gridiron.Engine.UI;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Players;

/// <summary>The bot plays a whole attacking play through the pointer with the stick held each way the settings offer.</summary>
public sealed class StickModeTests
{
    [Theory]
    [InlineData(JoystickMode.Floating)]
    [InlineData(JoystickMode.FixedOrigin)]
    [InlineData(JoystickMode.HoldFree)]
    public void Bot_PlaysAWholeAttackingPlay_ThroughThePointer_InEachMode(JoystickMode mode)
    {
        using var t = new GameTestHost();
        t.Host.Services.Register<Gridiron.Game.Services.IGameSettings>(new TestSettings { StickMode = mode });
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 600f, FirstSide = SideManager.Offence }));
        // A bot that lets go as soon as a defender comes within 8 m and a team-mate is lit: the play has its passes.
        var bot = new AutoplayBot(t.Host, t.Content!.Scores, new AutoplayTuning { PassDistance = 8f });
        t.Load(GameSetup.MatchScene).WithInput(bot);
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");
        var stick = t.Host.FindBehaviour<FloatingJoystick>()!;
        Assert.Equal(mode, stick.Mode);

        var ended = false;
        GameManager.instance!.EndPlayEvent += () => ended = true;
        var passes = 0;
        foreach (var c in roster.ballCarriers.ToList())
        {
            c.OnBallRemovedEvent += () =>
            {
                if (roster.ballCarriers.Contains(c))
                {
                    passes++;
                }
            };
        }

        var bases = new HashSet<Vector2>();
        int heldFrames = 0, steeredUnheld = 0, steeredFrames = 0;
        Assert.True(
            t.RunUntil(
                () =>
                {
                    if (stick.IsTouching)
                    {
                        steeredFrames++;
                        bases.Add(stick.BasePosition);
                        heldFrames += t.Host.Input.PointerHeld ? 1 : 0;
                        steeredUnheld += t.Host.Input.PointerHeld ? 0 : 1;
                    }

                    return ended;
                },
                120f),
            "the play never ended");

        Assert.True(bot.PassesTried >= 1 && passes >= 1, $"{bot.PassesTried} passes tried, {passes} thrown");
        Assert.True(steeredFrames > 60, $"the stick steered {steeredFrames} frames");
        switch (mode)
        {
            case JoystickMode.FixedOrigin:
                // Every press of the play, after each pass too, steered from where the first went down.
                Assert.Single(bases);
                break;
            case JoystickMode.HoldFree:
                // The runner kept his direction with the button up, and the stick stood under each holder in turn.
                Assert.True(steeredUnheld > 0, "the stick never steered with the button up");
                Assert.True(bases.Count > 10, $"the stick stood in {bases.Count} places");
                break;
        }
    }
}
