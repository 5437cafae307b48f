using Gridiron.Game.Testing;

namespace Gridiron.Bench;

/// <summary>
/// What the match camera keeps in the picture: seeded plays headless, every physics step counted through the view maths
/// the window draws with. The defence target is the holder in at least 95 % of the steps and the defender in all.
/// </summary>
internal static class Framing
{
    public static int Run(string[] args)
    {
        var count = Math.Max(1, Options.Int(args, "--seeds", 20));
        var first = Options.Int(args, "--seed", 1);
        var seeds = Enumerable.Range(first, count).ToArray();
        Console.WriteLine($"framing: {count} plays of each kind (seeds {first} to {first + count - 1}), 16:9 picture below the score bar");
        var failures = 0;
        foreach (var at in new[] { FramingPlayer.Bot, FramingPlayer.Idle, FramingPlayer.Trailing, FramingPlayer.HoldUp })
        {
            var d = FramingMeasure.Defence(seeds, at: at);
            Console.WriteLine(string.Create(BenchSupport.Ic, $"  defence, {Describe(at),-44} holder {d.FocusShare,7:P1}  defender {d.PlayerShare,7:P1}  both {d.BothShare,7:P1}  smallest {d.SmallestFigure,5:0.0} px, under {FramingMeasure.ReadableFigure:0} px {d.SmallFigureShare,6:P1}  ({d.Steps} steps)"));
            if (at == FramingPlayer.Bot && (d.FocusShare < 0.95 || d.PlayerShown != d.Steps))
            {
                failures++;
            }
        }

        foreach (var at in new[] { FramingPlayer.Bot, FramingPlayer.HoldUp })
        {
            var a = FramingMeasure.Attack(seeds, at: at);
            Console.WriteLine(string.Create(BenchSupport.Ic, $"  attack,  {Describe(at),-44} holder {a.FocusShare,7:P1}  receiver lit {a.ReceiverShare,7:P1} of the {a.HoldingSteps} steps with the ball  smallest {a.SmallestFigure,5:0.0} px"));
        }

        Console.WriteLine(failures == 0 ? "target met: holder >= 95 %, defender 100 % with the bot" : "target missed");
        return failures == 0 ? 0 : 1;
    }

    private static string Describe(FramingPlayer at) => at switch
    {
        FramingPlayer.Bot => "the autoplay bot",
        FramingPlayer.Idle => "nobody at the controls",
        FramingPlayer.Trailing => "the bot aiming a second late",
        FramingPlayer.HoldUp => "the stick held up the field",
        _ => at.ToString(),
    };
}
