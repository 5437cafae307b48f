/*
 * Checks that Animator's bool parameters read the same by name and by id, and that BoolChanged
 * reports only real changes. The tests set values through SetBool, collect the events in a list
 * and compare it at the end. RigWeight's limits are checked here too.
 */
using Gridiron.Engine.Animation;

namespace Gridiron.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void GetBool_ReadsWhatWasSet_AndFalseForUnknownNames()
    {
        var animator = new Animator();
        var changes = new List<(string, bool)>();
        animator.BoolChanged += (n, v) => changes.Add((n, v));

        animator.SetBool("Run", true);
        // Setting the same value again, or an unknown name to false, changes nothing a reader
        // sees, so neither raises an event.
        animator.SetBool("Run", true);
        animator.SetBool("Dance", false);

        Assert.True(animator.GetBool("Run"));
        Assert.False(animator.GetBool("Dance"));
        Assert.False(animator.GetBool("run"));
        Assert.Equal([("Run", true)], changes);
    }

    [Fact]
    public void GetBoolById_ReadsTheNamedParameter_WhenTheIdWasTakenBeforeItWasSet()
    {
        var animator = new Animator();
        var changes = new List<(string, bool)>();
        animator.BoolChanged += (n, v) => changes.Add((n, v));

        // Taking an id for a name never set creates nothing a reader by name or a listener could tell.
        var dance = animator.BoolId("Dance");
        // Ids are taken before any value is set; they must stay valid once SetBool names the same
        // parameter.
        var run = animator.BoolId("Run");
        Assert.False(animator.GetBool(dance));
        Assert.False(animator.GetBool("Dance"));

        animator.SetBool("Run", true);
        animator.SetBool("Dance", false);

        Assert.NotEqual(run, dance);
        Assert.Equal(run, animator.BoolId("Run"));
        Assert.True(animator.GetBool(run));
        Assert.False(animator.GetBool(dance));
        Assert.Equal([("Run", true)], changes);
    }

    [Fact]
    public void Parameters_KeepTheirOwnValues_WhenThereAreMoreThanSixtyFour()
    {
        var animator = new Animator();
        for (var i = 0; i < 70; i++)
        {
            // Every third parameter is true. If storage wrapped at 64, p64 (false) would overwrite
            // p0 (true).
            animator.SetBool("p" + i, i % 3 == 0);
        }

        animator.SetBool("p63", true);
        // p66 was true (66 % 3 == 0) and must turn false alone; p63 was true already and stays so.
        animator.SetBool("p66", false);

        for (var i = 0; i < 70; i++)
        {
            var expected = i == 63 || (i != 66 && i % 3 == 0);
            Assert.Equal(expected, animator.GetBool("p" + i));
            Assert.Equal(expected, animator.GetBool(animator.BoolId("p" + i)));
        }
    }

    /// <summary>
    /// NaN needs its own row: Math.Clamp would hand it back unchanged, but the weight must become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Weight_StaysWithinZeroAndOne(float set, float expected)
    {
        var rig = new RigWeight { Weight = set };

        Assert.Equal(expected, rig.Weight);
    }
}
