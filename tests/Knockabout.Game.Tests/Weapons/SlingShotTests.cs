/*
 * Tests the slingshot's timed pull and release with a scripted finger. A press loads a stone at
 * DrawFrom, holding moves it towards DrawTo in steps of a tenth, and release frees the stone and
 * hands the string back to DrawFrom. Further tests cover the touch area, which limits where a
 * press may load, and the choice of spin axis.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class SlingShotTests : GameTestBase
{
    private readonly ManualPointer _finger = new();

    public SlingShotTests() => Runtime.Input.Source = _finger;

    [Fact]
    public void PressThenRelease_AfterAThirdOfASecond_ShootsFromTheFourthStepOfThePull()
    {
        var sling = SlingShotRig.Build("SlingShot", null);
        Tick();
        _finger.Press(new Vector2(540f, 960f));
        Tick();
        var stone = sling.currentProjectile!;
        Assert.Equal(sling.DrawFrom!.Position, stone.Position);
        Assert.Same(stone, sling.slingshotString!.CenterPoint);

        // One frame has already passed since the press, so it is taken off to reach 0.35 seconds
        // in all. The steps are at 0, 0.1, 0.2 and 0.3 seconds, so the stone is at 0.3 of the way
        // and the next step is still 0.05 seconds off.
        TickSeconds(0.35f - FrameTime);
        var expected = Vector3.Lerp(sling.DrawFrom.Position, sling.DrawTo!.Position, 0.3f);
        Assert.True(Vector3.Distance(expected, stone.Position) < 1e-4f, $"{stone.Position}, expected {expected}");

        _finger.Release();
        Tick(3);
        Assert.Null(stone.Parent);
        var body = stone.SceneObject.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        // Above 0.9 means within about 26 degrees of the sling's forward.
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), sling.Transform.Forward) > 0.9f, $"{body.Velocity}");
        Assert.Same(sling.DrawFrom, sling.slingshotString.CenterPoint);
        Assert.False(sling.draw);
    }

    [Fact]
    public void Pull_HeldPastTheLastStep_StopsAtNineTenthsOfTheWay()
    {
        var sling = SlingShotRig.Build("SlingShot", null);
        Tick();
        _finger.Press(new Vector2(540f, 960f));
        // Far longer than the ten steps from 0 to 0.9 take, so the stone has to be waiting at the
        // last one.
        TickSeconds(2f);
        var expected = Vector3.Lerp(sling.DrawFrom!.Position, sling.DrawTo!.Position, 0.9f);
        Assert.True(Vector3.Distance(expected, sling.currentProjectile!.Position) < 1e-4f);
    }

    [Fact]
    public void TouchArea_OnlyAPressOnTheForkLoadsIt_AndOnlyItsOwnDrawShoots()
    {
        // The touch area is tested against a screen point, so this test needs a main camera, with
        // the sling placed in front of it.
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var sling = SlingShotRig.Build("SlingShot", null);
        sling.Transform.Position = new Vector3(0f, -0.1f, 1.2f);
        SlingShotRig.AddTouchArea(sling);
        Tick();
        var screen = Camera.Main!.WorldToScreenPoint(sling.DrawFrom!.Position);
        var onFork = new Vector2(screen.X, screen.Y);

        // A press for the weapon in hand, away from the fork: nothing loads, its release shoots nothing.
        _finger.Press(new Vector2(100f, 300f));
        Tick(3);
        Assert.False(sling.draw);
        Assert.Null(sling.currentProjectile);
        _finger.Release();
        Tick();
        // A release without a draw of its own must not count as a shot, which matters when the
        // same finger is also used for another weapon.
        Assert.Equal(0, sling.Shots);

        _finger.Press(onFork);
        Tick(3);
        Assert.True(sling.draw);
        Assert.NotNull(sling.currentProjectile);
        _finger.Release();
        Tick();
        Assert.Equal(1, sling.Shots);
    }

    /// <summary>
    /// Half of the 50 passed in goes to each of two axes, as -25 on the first and 25 on the second,
    /// and the skipped axis gets 0. The first row sets NotZ and NotX and Z is skipped; the second
    /// sets NotX and NotY and Y is skipped, which fixes the order of the checks.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, -25f, 25f, 0f)]
    [InlineData(false, true, true, -25f, 0f, 25f)]
    [InlineData(false, true, false, 0f, -25f, 25f)]
    [InlineData(false, false, true, -25f, 0f, 25f)]
    public void Spin_TestsNotZFirstThenNotYThenNotX(bool notZ, bool notX, bool notY, float x, float y, float z)
    {
        var sling = SlingShotRig.Build("SlingShot", null);
        sling.NotZ = notZ;
        sling.NotX = notX;
        sling.NotY = notY;
        Assert.Equal(new Vector3(x, y, z), sling.Spin(50f));
    }

    [Fact]
    public void Spin_WithNoFlag_IsNone() => Assert.Null(SlingShotRig.Build("SlingShot", null).Spin(50f));
}
