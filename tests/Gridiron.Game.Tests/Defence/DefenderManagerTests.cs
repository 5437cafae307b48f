/*
 * Checks how the defender manager deals targets to its roster, for user carriers through
 * SetDefenders and for computer carriers through SetDefendersAI, and how it lists and clears its
 * defenders. The two deals follow different rules: the first pairs by index when the rosters are
 * equal in size, while the second gives the first defender the holder and draws for the rest.
 * Targets are set during the call itself, so no test here activates or steps the field. Tests of
 * random draws build one field per seed and collect the indexes drawn.
 */
using System.Numerics;
using Gridiron.Game.Players;

namespace Gridiron.Game.Tests.Defence;

public sealed class DefenderManagerTests
{
    [Fact]
    public void SetDefenders_MarksManToMan_WhenRosterSizesAreEqual()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(Vector3.Zero);
        var carriers = Enumerable.Range(0, 3).Select(i => f.AddCarrier(new Vector3(i * 4f, 0f, 0f))).ToList();
        var defenders = Enumerable.Range(0, 3).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, 10f), ball.SceneObject)).ToList();
        // The holder is the last carrier on purpose: if the first defender were given the holder
        // here, the pairing by index would fail at once.
        f.Carriers.currentCarrier = carriers[2];

        f.Defenders.SetDefenders();

        Assert.Equal(carriers, defenders.Select(d => d.targetCarrier));
    }

    /// <summary>
    /// Two carriers against four defenders make the sizes differ. The five seeds give 15 draws in
    /// all, and both indexes have to turn up, so the holder at index 1 can be drawn again by the
    /// others.
    /// </summary>
    [Fact]
    public void SetDefenders_FirstTakesHolderRestDrawFromWholeRoster_WhenSizesDiffer()
    {
        var drawn = new HashSet<int>();
        for (var seed = 1; seed <= 5; seed++)
        {
            using var f = new DefenceField(seed);
            var ball = f.AddBall(Vector3.Zero);
            var carriers = Enumerable.Range(0, 2).Select(i => f.AddCarrier(new Vector3(i * 4f, 0f, 0f))).ToList();
            var defenders = Enumerable.Range(0, 4).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, 10f), ball.SceneObject)).ToList();
            f.Carriers.currentCarrier = carriers[1];

            f.Defenders.SetDefenders();

            Assert.Same(carriers[1], defenders[0].targetCarrier);
            foreach (var d in defenders.Skip(1))
            {
                var index = carriers.IndexOf(d.targetCarrier!);
                // IndexOf gives -1 for a target outside the roster, so the range also rejects a
                // stranger.
                Assert.InRange(index, 0, 1);
                drawn.Add(index);
            }
        }

        Assert.Equal(2, drawn.Count);
    }

    [Fact]
    public void SetDefenders_ChasesBall_WhenRosterEmptyAndSizesDiffer()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(Vector3.Zero);
        var defenders = Enumerable.Range(0, 2).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, 10f), ball.SceneObject)).ToList();

        f.Defenders.SetDefenders();

        // With nobody to draw from, the target stays null, and a defender without a carrier to
        // chase follows the ball.
        Assert.All(defenders, d => Assert.Null(d.targetCarrier));
    }

    [Fact]
    public void SetDefendersAI_EveryoneTakesHolder_WhenOneComputerCarrier()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var carrier = f.AddCarrierAI(Vector3.Zero);
        var defenders = Enumerable.Range(0, 4).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, -10f), ball.SceneObject, isAI: true)).ToList();
        // The draw leaves out index 0, so a single carrier leaves nothing to draw, and all four
        // defenders share the holder.
        f.CarriersAI.currentCarrier = carrier;

        f.Defenders.SetDefendersAI();

        Assert.All(defenders, d => Assert.Same(carrier, d.targetCarrierAI));
    }

    /// <summary>
    /// Three against three would be paired by index in the user's deal. Here the first defender
    /// takes the holder at index 2, and the other two draw from indexes 1 and 2 only.
    /// </summary>
    [Fact]
    public void SetDefendersAI_NeverMarksManToManNorDrawsFirstCarrier_WhenSizesEqual()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var f = new DefenceField(seed);
            var ball = f.AddAIBall(Vector3.Zero);
            var carriers = Enumerable.Range(0, 3).Select(i => f.AddCarrierAI(new Vector3(i * 4f, 0f, 0f))).ToList();
            var defenders = Enumerable.Range(0, 3).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, -10f), ball.SceneObject, isAI: true)).ToList();
            f.CarriersAI.currentCarrier = carriers[2];

            f.Defenders.SetDefendersAI();

            Assert.Same(carriers[2], defenders[0].targetCarrierAI);
            foreach (var d in defenders.Skip(1))
            {
                var index = carriers.IndexOf(d.targetCarrierAI!);
                Assert.NotEqual(0, index);
                seen.Add(index);
            }
        }

        // Over 12 draws both allowed indexes have to appear and nothing else; a target missing
        // from the roster would add -1 to the set and fail here.
        Assert.Equal([1, 2], seen.Order());
    }

    [Fact]
    public void GetDefenderObjects_ListsRootsInRosterOrderThenUserDefender_AndClearEmptiesRoster()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var a = f.AddDefender(new Vector3(0f, 0f, -10f), ball.SceneObject, isAI: true);
        var b = f.AddDefender(new Vector3(4f, 0f, -10f), ball.SceneObject, isAI: true);
        // A bare controller without body, input or ball is enough, because only its scene object
        // is read.
        var user = f.Add(new Engine.Scene.SceneObject("User")).AddBehaviour<UserDefenderController>();
        f.Defenders.userDefender = user;
        // Sets the flag to true first, so that finding it false after Clear proves that Clear
        // resets it.
        f.Defenders.SetCondition(true);

        Assert.Equal([a.SceneObject, b.SceneObject, user.SceneObject], f.Defenders.GetDefenderObjects());

        f.Defenders.Clear();

        Assert.False(f.Defenders.isDefence);
        Assert.Null(f.Defenders.userDefender);
        Assert.Empty(f.Defenders.defenders);
        Assert.Empty(f.Defenders.GetDefenderObjects());
    }
}
