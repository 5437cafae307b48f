using System.Numerics;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

/// <summary>The sidelines and the end lines behind both end zones are walls: nobody leaves the playing area.</summary>
public sealed class FieldEdgesTests
{
    private static readonly FieldTuning field = new();

    // Where a player lines up, three units from the wall he is then steered into (stick x, stick y = field x, z).
    public static TheoryData<string, float, float, float, float> Walls => new()
    {
        { "right sideline", 14f, 0f, 1f, 0f },
        { "left sideline", -14f, 0f, -1f, 0f },
        { "far end line", 0f, 29f, 0f, 1f },
        { "near end line", 0f, -29f, 0f, -1f },
        { "corner", 14f, -29f, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void UserDefender_RunningAtAWall_StopsAtItAndStaysInside(string wall, float x, float z, float stickX, float stickY)
    {
        var tuning = new MatchTuning
        {
            FirstSide = SideManager.Defence,
            CloseSpawnPoints = [new(x, z), new(-6f, -10f), new(6f, -10f)],
        };
        using var t = MatchTestScene.Load(tuning);
        var area = t.Host.FindBehaviour<PlayingArea>()!;
        var user = t.Host.FindBehaviour<UserDefenderController>()!;
        Assert.True(t.RunUntil(() => TimeManager.instance!.timerIsRunning, 5f), "the play never started");

        var furthest = Steer(t, user.SceneObject, new Vector2(stickX, stickY), area, seconds: 2f);

        // He got to the wall (a body's radius from its face) and no further.
        var wallX = stickX == 0f ? x : MathF.Sign(stickX) * (area.Max.X - 0.45f);
        var wallZ = stickY == 0f ? z : MathF.Sign(stickY) * (area.Max.Z - 0.45f);
        var along = Vector2.Normalize(new Vector2(stickX, stickY));
        var reach = (wallX * along.X) + (wallZ * along.Y);
        Assert.True(furthest >= reach - 0.4f, $"{wall}: he only got {furthest:0.00} along the stick, the wall allows {reach:0.00}");
    }

    [Fact]
    public void Holder_RunningAtTheSideline_StaysInside_AndStillScoresInTheEndZone()
    {
        // The whole side lines up by the right sideline, near the far end zone; the defenders start far behind.
        var tuning = new MatchTuning
        {
            FirstSide = SideManager.Offence,
            CloseSpawnPoints = [new(13f, 14f), new(13f, 12f), new(11f, 14f)],
            FarSpawnPoints = [new(-14f, -28f), new(-10f, -28f)],
            AwaySidePlayerCount = 2,
        };
        using var t = MatchTestScene.Load(tuning);
        var area = t.Host.FindBehaviour<PlayingArea>()!;
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.GetCurrentCarrier() is not null, 6f), "the ball was never handed out");
        var holder = roster.GetCurrentCarrier()!;

        Steer(t, holder.SceneObject, new Vector2(1f, 0f), area, seconds: 1.5f);
        Assert.InRange(holder.Position.X, area.Max.X - 1f, area.Max.X);

        // Along the sideline into the end zone: the wall at the end line holds him inside it, and he scores.
        Steer(t, holder.SceneObject, new Vector2(0.3f, 1f), area, seconds: 3f);
        Assert.Equal(6, ScoreManager.instance!.homeTeamScore);
    }

    [Fact]
    public void NavigationMesh_EndsInsideTheWalls_SoNoAgentIsSentPastThem()
    {
        var mesh = Field.BuildNavMesh(field);
        var (min, max) = Field.WalkableBounds(field);
        Assert.Equal(field.Width / 2f, max.X);
        Assert.Equal((field.PlayLength / 2f) + field.EndZoneDepth, max.Z);

        (Vector3 Asked, string Where)[] outside =
        [
            (new Vector3(30f, 0f, 0f), "beyond the right sideline"),
            (new Vector3(-30f, 0f, 10f), "beyond the left sideline"),
            (new Vector3(3f, 0f, 45f), "behind the far end line"),
            (new Vector3(-20f, 0f, -40f), "behind a corner"),
        ];
        foreach (var (asked, where) in outside)
        {
            Assert.True(mesh.SamplePosition(asked, 40f, 1, out var hit), where);
            Assert.True(
                hit.X >= min.X + field.NavMeshInset - 1e-3f && hit.X <= max.X - field.NavMeshInset + 1e-3f
                && hit.Z >= min.Z + field.NavMeshInset - 1e-3f && hit.Z <= max.Z - field.NavMeshInset + 1e-3f,
                $"{where}: the mesh's nearest point {hit} is not inside the walls");
        }

        // Inside the field the mesh reaches the end zones, so the computer's carriers can score.
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, -28f), 0.1f, 1, out _));
    }

    // Holds the stick one way for a while, checking every physics step that the player stays inside the walls.
    // Returns how far along the stick he got at most.
    private static float Steer(GameTestHost t, Gridiron.Engine.Scene.SceneObject player, Vector2 stick, PlayingArea area, float seconds)
    {
        var screen = t.Host.Input.ScreenSize;
        var centre = screen / 2f;
        t.Host.Input.SetPointer(true, centre);
        t.RunFrames(1);
        var along = Vector2.Normalize(stick);
        t.Host.Input.SetPointer(true, centre + new Vector2(along.X * 90f, -along.Y * 90f));
        var furthest = float.MinValue;
        var steps = (int)(seconds / t.Host.Time.FixedDeltaTime);
        for (var i = 0; i < steps && t.Host.Time.TimeScale > 0f; i++)
        {
            t.StepPhysics(1);
            var p = player.Position;
            Assert.True(area.Contains(p, 0.15f), $"the player stands outside the walls at {p}");
            furthest = MathF.Max(furthest, (p.X * along.X) + (p.Z * along.Y));
        }

        t.Host.Input.SetPointer(false, t.Host.Input.PointerPosition);
        t.RunFrames(1);
        return furthest;
    }
}
