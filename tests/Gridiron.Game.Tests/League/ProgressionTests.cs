/*
 * Checks what diamonds are earned and spent on: upgrade prices, purchases, the balance and the
 * reward at the season's close. The price rule is tested directly through UpgradeManager.Cost. The
 * other tests start the menu with saved keys such as "Diamond", "Range" and "Season", act through
 * a button or a manager, then compare the saved keys with the labels. The two must agree after a
 * change, because the keys are what the next launch reads.
 */
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class ProgressionTests
{
    /// <summary>
    /// The price is the initial cost times 2 to the power of the level: 100 × 2^3 = 800. At level
    /// 24 it is 100 × 16,777,216 = 1,677,721,600, the last doubling of 100 that fits an int.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(1, 100, 200)]
    [InlineData(2, 100, 400)]
    [InlineData(3, 100, 800)]
    [InlineData(24, 100, 1677721600)]
    [InlineData(3, 0, 0)]
    public void Cost_DoublesPerLevel(int level, int initial, int price)
    {
        Assert.Equal(price, UpgradeManager.Cost(level, initial, out var outOfReach));
        Assert.False(outOfReach);
    }

    /// <summary>
    /// 100 × 2^25 = 3,355,443,200 is too large for an int, and 1 × 2^31 is too large by exactly
    /// one. Level 200 goes beyond even the range of a float. The price is then held at the largest
    /// int and the flag tells it apart from a real price.
    /// </summary>
    [Theory]
    [InlineData(25, 100)]
    [InlineData(31, 1)]
    [InlineData(200, 100)]
    public void Cost_HeldAtLargestInt_WhenBeyondThirtyTwoBits(int level, int initial)
    {
        Assert.Equal(int.MaxValue, UpgradeManager.Cost(level, initial, out var outOfReach));
        Assert.True(outOfReach);
    }

    [Fact]
    public void Cost_RoundsSinglePrecisionHalfToEven()
    {
        // 2^-1 × 5 = 2.5 and 2^-1 × 7 = 3.5: halves go to the even neighbour.
        Assert.Equal(2, UpgradeManager.Cost(-1, 5));
        // The two cases are needed together: rounding halves up would give 3 and 4, and cutting
        // off would give 2 and 3.
        Assert.Equal(4, UpgradeManager.Cost(-1, 7));
    }

    [Fact]
    public void FreshInstall_ShowsLevelOneInitialPricesZeroBalanceAndSeason22()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        // Drops what starting the menu logged, so the entries checked below come from this one
        // SetUI call.
        t.Host.Log.ClearCapture();
        t.Manager<UpgradeManager>().SetUI();

        Assert.Equal(("LV.1", "LV.1", "100", "100"), (t.Label("RangeLevel"), t.Label("SpeedLevel"), t.Label("RangePrice"), t.Label("SpeedPrice")));
        Assert.Equal(("0", "Season 22/23"), (t.Label("BalanceLabel"), t.Label("SeasonLabel")));
        Assert.False(t.ButtonNamed("RangeButton").Interactable);
        // SetUI logs the balance first and then the two prices.
        Assert.Equal(["0", "100", "100"], t.Host.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    /// <summary>
    /// The 1500 diamonds are exactly 100 + 200 + 400 + 800, so four purchases empty the balance.
    /// The labels are noted before each press and so show the price about to be paid.
    /// </summary>
    [Fact]
    public void Upgrade_PricesAndLevelsFollowPurchases()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", 1500));
        var shown = new List<(string, string)>();
        for (var i = 0; i < 4; i++)
        {
            shown.Add((t.Label("RangeLevel"), t.Label("RangePrice")));
            t.Press("RangeButton");
        }

        Assert.Equal([("LV.1", "100"), ("LV.2", "200"), ("LV.3", "400"), ("LV.4", "800")], shown);
        Assert.Equal(0, t.Key("Diamond"));
        Assert.Equal(4, t.Key("Range"));
        Assert.Equal(0, t.Key("Speed"));
    }

    /// <summary>
    /// A balance equal to the price is enough to buy.
    /// </summary>
    [Fact]
    public void Upgrade_GoesThroughLeavingZero_WhenBalanceEqualsPrice()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", 100));
        Assert.True(t.ButtonNamed("SpeedButton").Interactable);

        t.Press("SpeedButton");

        Assert.Equal((0, 1), (t.Key("Diamond"), t.Key("Speed")));
        Assert.Equal(("LV.2", "200", "0"), (t.Label("SpeedLevel"), t.Label("SpeedPrice"), t.Label("BalanceLabel")));
        // Speed now costs 200 and range still 100 against a balance of 0, so a purchase has to
        // refresh both buttons and not just the one pressed.
        Assert.False(t.ButtonNamed("SpeedButton").Interactable);
        Assert.False(t.ButtonNamed("RangeButton").Interactable);
    }

    [Fact]
    public void RangeUpgrade_AtLevelTwoWith500_Leaves100AndDisablesButton()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", 500), ("Range", 2));
        var upgrades = t.Manager<UpgradeManager>();

        // Level 2 costs 100 × 4 = 400, which leaves 100 of the 500. The next price, 800, is then
        // out of reach.
        upgrades.RangeUpgrade();

        Assert.Equal((100, 3), (t.Key("Diamond"), t.Key("Range")));
        Assert.Equal(3, upgrades.rangeLevel);
        Assert.Equal("800", t.Label("RangePrice"));
        Assert.False(t.ButtonNamed("RangeButton").Interactable);
    }

    [Fact]
    public void Upgrade_DoesNothing_WhenTooFewDiamondsOrPriceOutOfReach()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", int.MaxValue), ("Range", 40), ("Speed", 1));
        var upgrades = t.Manager<UpgradeManager>();
        // Brings the balance down to 150, below the 200 that speed costs at level 1. Range at
        // level 40 has a price beyond an int.
        upgrades.diamondManager!.DecreaseDiamond(int.MaxValue - 150);

        // Called directly, past the disabled buttons, so the upgrade methods must refuse by
        // themselves.
        upgrades.RangeUpgrade();
        upgrades.SpeedUpgrade();

        Assert.Equal((150, 40, 1), (t.Key("Diamond"), t.Key("Range"), t.Key("Speed")));
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Label("RangePrice"));
    }

    /// <summary>
    /// The balance equals the held price here, so comparing the two would allow the purchase. Only
    /// the out-of-reach flag stops it.
    /// </summary>
    [Fact]
    public void Upgrade_ButtonStaysDisabled_WhenPriceBeyondRangeEvenWithLargestBalance()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", int.MaxValue), ("Range", 40));

        Assert.False(t.ButtonNamed("RangeButton").Interactable);
        Assert.True(t.ButtonNamed("SpeedButton").Interactable);
        t.Manager<UpgradeManager>().RangeUpgrade();
        Assert.Equal(int.MaxValue, t.Key("Diamond"));
    }

    [Fact]
    public void Upgrade_UsesTunedInitialCost()
    {
        using var t = new GameTestHost();
        var content = t.Content!;
        // Registers the menu scene again under number 0 with other costs. This has to come before
        // StartMenu, which builds whatever is registered.
        t.Host.RegisterScene(0, h => MenuScene.Build(h, content, new MenuTuning { InitialRangeCost = 250, InitialSpeedCost = 40 }));
        t.StartMenu();

        Assert.Equal(("250", "40"), (t.Label("RangePrice"), t.Label("SpeedPrice")));
    }

    [Fact]
    public void Diamonds_StoreEveryChange_AndAllowNegative()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", 10));
        var diamonds = t.Manager<DiamondManager>();
        Assert.Same(diamonds, DiamondManager.instance);

        diamonds.IncreaseDiamond(90);
        Assert.Equal((100, "100"), (t.Key("Diamond"), t.Label("BalanceLabel")));

        // 100 - 130 = -30 is stored as it is. The balance has no floor of its own, so whoever
        // spends must check first.
        diamonds.DecreaseDiamond(130);
        Assert.Equal((-30, -30), (t.Key("Diamond"), diamonds.GetDiamond()));
    }

    [Fact]
    public void SeasonClose_PaysRankRewardAndAdvancesSeason_WhenUserThird()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Diamond", 40), ("Week", 1));
        // The user's team is first with 12 points, behind only 15 and 13, which makes it third.
        // The points are set after the start, because a start in week 1 clears the table.
        var points = new[] { 12, 3, 15, 0, 13, 6, 9, 1 };
        for (var i = 0; i < 8; i++)
        {
            t.Team(i + 1).point = points[i];
        }

        t.Manager<SeasonManager>().SetLeaderboard();

        var reward = t.Content!.LeagueDiamonds.GetUnit(3)!.diamond;
        Assert.Equal(("3", reward.ToString(System.Globalization.CultureInfo.InvariantCulture)), (t.Label("RankLabel"), t.Label("RewardLabel")));
        // The reward is added to the 40 already there.
        Assert.Equal(40 + reward, t.Key("Diamond"));
        Assert.Equal(23, t.Key("Season"));
        Assert.Equal(("Season 23/24", "Season 23/24"), (t.Label("SeasonLabel"), t.Label("NextSeasonLabel")));
        // Row names count from 0, so RowTeam2 is the third row.
        Assert.Equal(TeamUnit.UserTeamName, t.Label("RowTeam2"));
    }

    /// <summary>
    /// Teams level on points are placed ahead of the user, so an untouched table puts the user
    /// eighth.
    /// </summary>
    [Fact]
    public void SeasonClose_PaysLastRank_WhenAllPointsEqual()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Season", 30));

        t.Manager<SeasonManager>().SetLeaderboard();

        Assert.Equal("8", t.Label("RankLabel"));
        Assert.Equal(t.Content!.LeagueDiamonds.GetUnit(8)!.diamond, t.Key("Diamond"));
        Assert.Equal(31, t.Key("Season"));
    }

    [Fact]
    public void SeasonClose_PaysNothingButWarns_WhenRewardTableLacksRank()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        t.Content!.LeagueDiamonds.list.RemoveAll(r => r.rank == 8);
        // The lookup is cleared along with the list entry, so an old one cannot still answer for
        // rank 8.
        t.Content.LeagueDiamonds.dict = null;

        t.Manager<SeasonManager>().SetLeaderboard();

        // A missing reward counts as 0: the screen still shows the rank, and the only other trace
        // is the warning.
        Assert.Equal(("8", "0"), (t.Label("RankLabel"), t.Label("RewardLabel")));
        Assert.Equal(0, t.Key("Diamond"));
        Assert.True(t.Host.Log.Contains("LeagueDiamondRepo Does not exist", LogLevel.Warning));
    }
}
