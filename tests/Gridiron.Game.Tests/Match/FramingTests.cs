using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;

namespace Gridiron.Game.Tests.Match;

/// <summary>What the match camera keeps in the picture, through the same view maths the window draws with.</summary>
public sealed class FramingTests
{
    private static readonly int[] twentySeeds = [.. Enumerable.Range(1, 20)];

    [Fact]
    public void DefenceView_ShowsTheHolderAndTheDefender_ThroughTwentyBotPlays()
    {
        var figures = FramingMeasure.Defence(twentySeeds);

        Assert.Equal(20, figures.Plays);
        Assert.True(figures.Steps > 20 * 100, $"the plays were only {figures.Steps} steps long");
        Assert.True(figures.FocusShare >= 0.95, $"the holder was in view in {figures.FocusShare:P1} of the steps");
        Assert.Equal(figures.Steps, figures.PlayerShown);
        Assert.True(figures.SmallestFigure >= FramingMeasure.ReadableFigure, $"a figure stood {figures.SmallestFigure:0.0} px tall");
    }

    // The user runs away up the field and the holder gets behind him: the view leans back the furthest, and still
    // neither stands under about 24 pixels at 1280 x 720, while the defender stays in the picture.
    [Fact]
    public void DefenceView_KeepsTheFiguresReadable_WhenTheHolderGetsFarBehindTheDefender()
    {
        var figures = FramingMeasure.Defence(twentySeeds, at: FramingPlayer.HoldUp);

        Assert.True(figures.SmallestFigure >= FramingMeasure.ReadableFigure, $"a figure stood {figures.SmallestFigure:0.0} px tall");
        Assert.Equal(figures.Steps, figures.PlayerShown);
        Assert.True(figures.FocusShare >= 0.75, $"the holder was in view in {figures.FocusShare:P1} of the steps");
    }

    [Fact]
    public void AttackView_ShowsTheHolder_EvenWhereTheViewStopsAtTheSidelines()
    {
        var figures = FramingMeasure.Attack(twentySeeds);

        Assert.True(figures.FocusShare >= 0.99, $"the holder was in view in {figures.FocusShare:P2} of the steps");
    }

    // Followed spots all over the walled area: the middle, the four sides and the four corners.
    public static TheoryData<string, float, float> Spots()
    {
        var area = Field.WalkableBounds(new FieldTuning());
        // Half a unit inside the boundary. The opposite sides use the negated values, which takes
        // the area as centred on the origin.
        var x = area.Max.X - 0.5f;
        var z = area.Max.Z - 0.5f;
        var data = new TheoryData<string, float, float>();
        foreach (var side in new[] { SideManager.Offence, SideManager.Defence })
        {
            // Nine spots for each of two sides give 18 rows.
            foreach (var (sx, sz) in new[] { (0f, 0f), (x, 0f), (-x, 0f), (0f, z), (0f, -z), (x, z), (-x, z), (x, -z), (-x, -z) })
            {
                data.Add(side, sx, sz);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void Follow_AnywhereOnTheField_KeepsThePlayerInView_AndTheStandsOutOfTheLowerHalf(string side, float x, float z)
    {
        // The defence lean is left out: this is the rig's own follow, wherever its target stands.
        var tuning = new MatchTuning { FirstSide = side, Camera = new CameraTuning { DefenceLeanFrom = 1000f } };
        using var t = MatchTestScene.Load(tuning);
        t.RunFrames(1);
        var camera = t.Host.FindBehaviour<CameraManager>()!;
        var area = t.Host.FindBehaviour<PlayingArea>()!;
        var target = t.Host.Add(new SceneObject("Followed") { LocalPosition = new Vector3(x, 0f, z) });
        if (side == SideManager.Offence)
        {
            camera.StartFollowZ(target);
        }
        else
        {
            camera.StartFollow(target, camera.offset);
        }

        // The camera gets one step with its new target before the view is read.
        t.StepPhysics(1);

        var view = ViewProjection.Of(t.Host.FindBehaviour<CameraView>()!, FramingMeasure.DesignAspect);
        // The tested point is one unit above the target's feet, nearer the body than the ground.
        Assert.True(view.Shows(target.Position + Vector3.UnitY, FramingMeasure.PlayArea), $"{side}: a player at ({x}, {z}) is out of the picture");
        // Between the lines and the stands lies turf: the lower half of the picture shows nothing beyond it.
        var turf = t.Host.FindBehaviour<FieldVisual>()!.StandsDistance - 0.5f;
        for (var row = 0.5f; row <= 1f; row += 0.1f)
        {
            for (var column = 0f; column <= 1f; column += 0.1f)
            {
                // A picture point that meets no ground has no position to judge, so a hit is
                // required first.
                Assert.True(view.GroundAt(new Vector2(column, row), 0f, out var ground));
                Assert.True(
                    area.Contains(ground, turf),
                    $"{side}, following ({x}, {z}): the picture at ({column:0.0}, {row:0.0}) shows the ground at ({ground.X:0.0}, {ground.Z:0.0}), in the stands");
            }
        }
    }
}
