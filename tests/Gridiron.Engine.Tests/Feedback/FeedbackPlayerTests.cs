/*
 * Checks that feedback sequences play on time, restore what they change and do nothing harmful
 * when a sequence or service is absent. The constructor puts one scaled object, the scorer, into a
 * host; Player adds a FeedbackPlayer below it and runs a frame, and the tests then play it and
 * step time with Frames. The scorer's uneven scale of (1, 2, 1) is the rest value that punches
 * must return to.
 */
using System.Numerics;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Feedback;

public sealed class FeedbackPlayerTests : IDisposable
{
    internal const float Frame = 0.05f;
    private readonly GameHost host = new(new GameHostOptions { RethrowExceptions = true });
    private readonly SceneObject scorer;

    public FeedbackPlayerTests()
    {
        scorer = new SceneObject("scorer") { LocalScale = new Vector3(1, 2, 1) };
        host.Instantiate(scorer, Vector3.Zero);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no steps the sequence is left null, not empty. The sequence is set before the object
    /// enters the host, and the frame run here lets the player start before the test uses it.
    /// </summary>
    private FeedbackPlayer Player(params FeedbackStep[] steps)
    {
        var o = new SceneObject("feedback");
        var player = o.AddBehaviour(new FeedbackPlayer(), p => p.Sequence = steps.Length == 0 ? null : new FeedbackSequence(steps));
        host.Instantiate(o, Vector3.Zero, parent: scorer);
        host.RunFrame(Frame);
        return player;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame(Frame);
        }
    }

    /// <summary>
    /// The amount is added to the scale, not multiplied: four frames of 0.05 s reach the middle of
    /// the 0.4 s punch, where 1 becomes 1.5 and 2 becomes 2.5. Four more complete it.
    /// </summary>
    [Fact]
    public void ScalePunch_SwellsAndReturnsToTheOriginalScale()
    {
        var player = Player(new ScalePunchStep { Target = scorer, Amount = new Vector3(0.5f), Duration = 0.4f });

        player.PlayFeedbacks();
        Frames(4);
        Assert.Equal(1.5f, scorer.LocalScale.X, 3);
        Assert.Equal(2.5f, scorer.LocalScale.Y, 3);

        Frames(4);
        Assert.Equal(new Vector3(1, 2, 1), scorer.LocalScale);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void ScalePunch_ReturnsToTheOriginalScale_WhenPlayedAgainMidPunchOrDestroyed()
    {
        var player = Player(new ScalePunchStep { Target = scorer, Amount = new Vector3(1f), Duration = 0.4f, Vibrato = 2 });

        player.PlayFeedbacks();
        Frames(3);
        // Played again after 0.15 s, while the scale is swollen. Taking that scale as the new rest
        // value would leave the scorer too large at the end.
        player.PlayFeedbacks();
        Frames(10);
        Assert.Equal(new Vector3(1, 2, 1), scorer.LocalScale);

        player.PlayFeedbacks();
        Frames(1);
        Assert.NotEqual(new Vector3(1, 2, 1), scorer.LocalScale);
        // No frame follows, so the scale has to be restored within the Destroy call.
        host.Destroy(player.SceneObject);
        Assert.Equal(new Vector3(1, 2, 1), scorer.LocalScale);
    }

    /// <summary>
    /// The second punch starts at 0.1 s and ends at 0.4 s. The first ends at 0.3 s or at 0.6 s, so
    /// the rows cover both orders of finishing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScalePunch_ReturnsToTheOriginalScale_WhenTwoPlayersPunchTheSameObjectAtOverlappingTimes(bool firstEndsLast)
    {
        var first = Player(new ScalePunchStep { Target = scorer, Amount = new Vector3(1f), Duration = firstEndsLast ? 0.6f : 0.3f });
        var second = Player(new ScalePunchStep { Target = scorer, Amount = new Vector3(0.5f), Duration = 0.3f });

        first.PlayFeedbacks();
        Frames(2);
        second.PlayFeedbacks();
        Frames(3);
        Assert.NotEqual(new Vector3(1, 2, 1), scorer.LocalScale);

        Frames(20);
        Assert.False(first.IsPlaying || second.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 1), scorer.LocalScale);

        // A later scale change by the game is the new rest scale for the next punch.
        scorer.LocalScale = new Vector3(3f);
        second.PlayFeedbacks();
        Frames(20);
        Assert.Equal(new Vector3(3f), scorer.LocalScale);
    }

    [Fact]
    public void PlayFeedbacks_DoesNothing_WhenThereIsNoSequence()
    {
        var player = Player();

        player.PlayFeedbacks();
        Frames(2);

        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 1), scorer.LocalScale);
    }

    [Fact]
    public void ShakeAndRumble_ReachTheirServices_AtTheirDelays_AndAreSkippedWithoutThem()
    {
        var player = Player(
            new RumbleStep { Strength = 0.8f, Duration = 0.3f },
            new CameraShakeStep { Intensity = 0.5f, Duration = 0.5f, Delay = 0.1f });

        // Runs past the 0.1 s delay with no services registered, so both steps come due and are
        // skipped.
        player.PlayFeedbacks();
        Frames(3);

        var calls = new Calls();
        host.Services.Register<IRumble>(calls);
        host.Services.Register<ICameraShake>(calls);
        // The same player now finds services registered after it started. Rumble is called within
        // this call, and the shake comes two frames later, at 0.1 s.
        player.PlayFeedbacks();
        Assert.Equal(["rumble 0.8 0.3"], calls.Log);
        Frames(1);
        Assert.Single(calls.Log);
        Frames(1);
        Assert.Equal(["rumble 0.8 0.3", "shake 0.5 0.5"], calls.Log);
        Frames(1);
        // Playing ends once the steps have been sent; it does not wait out the shake's own 0.5 s.
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Formats with the invariant culture, so the decimal point matches the expected text on any
    /// machine.
    /// </summary>
    private sealed class Calls : IRumble, ICameraShake
    {
        public List<string> Log { get; } = [];

        public void Rumble(float strength, float duration) => Log.Add(FormattableString.Invariant($"rumble {strength} {duration}"));

        public void Shake(float intensity, float duration) => Log.Add(FormattableString.Invariant($"shake {intensity} {duration}"));
    }
}
