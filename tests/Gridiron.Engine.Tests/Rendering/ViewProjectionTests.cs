/*
 * Checks that projecting world points to the screen and casting screen points back to the ground
 * agree with each other. Most tests share the camera from Behind, while the horizon test builds a
 * level one. Screen points start at the top left with y growing downward, and GroundAt takes them
 * as fractions of the frame.
 */
using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Rendering;

public class ViewProjectionTests
{
    // The match's own kind of camera: behind and above, looking up the field (+z) and down.
    private static ViewProjection Behind() =>
        ViewProjection.Create(new Vector3(0f, 15f, -26f), MathUtil.LookRotation(new Vector3(0f, -15f, 24f), Vector3.UnitY), 50f, 16f / 9f);

    [Fact]
    public void WorldToScreen_PutsPlusXRightAndTheLookedAtPointInTheMiddle_WhenLookingUpTheField()
    {
        var view = Behind();
        // From the eye at (0, 15, -26) the view direction (0, -15, 24) meets the ground at z = -2,
        // so this point must land at half of 1280 by 720.
        Assert.True(view.WorldToScreen(new Vector3(0f, 0f, -2f), 1280, 720, out var middle));
        Assert.Equal(640f, middle.X, 2);
        Assert.Equal(360f, middle.Y, 2);

        Assert.True(view.WorldToScreen(new Vector3(5f, 0f, -2f), 1280, 720, out var right));
        Assert.True(right.X > 700f, $"+x drawn at {right}");

        // Nearer the camera is lower in the frame; behind the eye is nowhere.
        Assert.True(view.WorldToScreen(new Vector3(0f, 0f, -10f), 1280, 720, out var near));
        Assert.True(near.Y > middle.Y);
        Assert.False(view.WorldToScreen(new Vector3(0f, 15f, -40f), 1280, 720, out _));
    }

    public static TheoryData<float, float> Pixels => new()
    {
        { 0.5f, 0.5f }, { 0.02f, 0.98f }, { 0.98f, 0.98f }, { 0.3f, 0.6f }, { 0.9f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void GroundAt_GivesThePointThatWorldToScreenPutsBackOnThatPixel(float x, float y)
    {
        var view = Behind();
        Assert.True(view.GroundAt(new Vector2(x, y), 0f, out var ground));
        Assert.Equal(0f, ground.Y, 3);
        // A screen of 1 by 1 makes the pixel result a fraction of the frame, directly comparable
        // with the x and y given to GroundAt.
        Assert.True(view.WorldToScreen(ground, 1f, 1f, out var back));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    [Fact]
    public void GroundAt_FindsNothing_AboveTheHorizon()
    {
        // With no pitch the horizon lies at half height, so a ray through 0.3 rises and never
        // meets the ground, while one through 0.7 does.
        var level = ViewProjection.Create(new Vector3(0f, 2f, 0f), Quaternion.Identity, 50f, 16f / 9f);
        Assert.False(level.GroundAt(new Vector2(0.5f, 0.3f), 0f, out _));
        Assert.True(level.GroundAt(new Vector2(0.5f, 0.7f), 0f, out _));
    }

    [Fact]
    public void Shows_CountsOnlyThePartOfTheFrameAsked()
    {
        var view = Behind();
        var bottomLeft = view.GroundAt(new Vector2(0.05f, 0.95f), 0f, out var p) ? p : throw new InvalidOperationException();
        Assert.True(view.Shows(bottomLeft, ViewArea.Whole));
        // The point sits 0.05 across the frame, left of the area's edge at 0.1, so it is in the
        // whole frame but outside this part.
        Assert.False(view.Shows(bottomLeft, new ViewArea(0.1f, 0f, 1f, 1f)));
    }
}
