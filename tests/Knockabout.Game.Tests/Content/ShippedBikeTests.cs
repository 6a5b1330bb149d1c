using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Tests.Content;

/// <summary>
/// The bicycles of the bike level hold together: every tube ends on the part it joins, the
/// saddle sits on its post, the bars on the fork; and the rider sits on the saddle with his hands
/// on the grips.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedBikeTests : GameTestBase
{
    /// <summary>How far apart two parts that are joined may be, in metres.</summary>
    private const float Joined = 0.015f;

    /// <summary>How far from an axle or the crank's centre a tube may end, in metres.</summary>
    private const float OnCentre = 0.04f;

    /// <summary>How far a palm's centre may be from its grip's: the hand closes round the grip (metres).</summary>
    private const float Holding = 0.045f;

    private Level StartBikeLevel()
    {
        GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        GameplayScene.Build(new LevelsData([LevelName.BikeFlexing]));
        Tick();
        Runtime.FindFirst<UI_ChapterSelection>()!._closeButton!.OnClick.Invoke();
        for (var i = 0; i < 600 && GameManager.Instance!.currentLvl is not { IsSpawned: true }; i++)
            Tick();
        return GameManager.Instance!.currentLvl!;
    }

    [Theory]
    [InlineData("Bike")]
    [InlineData("StuntBike")]
    public void Bike_EveryPartSitsOnThePartItJoins(string bike)
    {
        StartBikeLevel();
        var frame = Part(bike);
        var faults = new List<string>();
        void Touch(string what, float gap, float limit)
        {
            if (gap > limit)
                faults.Add($"{bike}: {what} {gap:0.000} m apart");
        }
        var (seatTop, seatBottom) = Ends(Part(bike + "SeatTube"));
        var (forkTop, forkBottom) = Ends(Part(bike + "Fork"));
        var (downTop, downBottom) = Ends(Part(bike + "DownTube"));
        var chainStay = Ends(Part(bike + "ChainStay"));
        var crank = Part(bike + "Crank").Transform.Position;
        var front = Part(bike + "FrontWheel").Transform.Position;
        var back = Part(bike + "BackWheel").Transform.Position;

        Touch("saddle and seat post", Gap(Part(bike + "Seat"), seatTop), Joined);
        Touch("seat tube and crank", Vector3.Distance(seatBottom, crank), OnCentre);
        Touch("seat tube and top tube", Gap(frame, Closest(frame, seatTop, seatBottom)) - Thickness(Part(bike + "SeatTube")) / 2f, Joined);
        Touch("bars and fork", Gap(Part(bike + "Bars"), forkTop), Joined);
        Touch("fork and front axle", Vector3.Distance(forkBottom, front), OnCentre);
        Touch("fork and top tube", Gap(frame, Closest(frame, forkTop, forkBottom)) - Thickness(Part(bike + "Fork")) / 2f, Joined);
        Touch("down tube and fork", Gap(Part(bike + "Fork"), downTop), Joined);
        Touch("down tube and crank", Vector3.Distance(downBottom, crank), OnCentre);
        Touch("chain stay and crank", MathF.Min(Vector3.Distance(chainStay.Item1, crank), Vector3.Distance(chainStay.Item2, crank)), OnCentre);
        Touch("chain stay and back axle", MathF.Min(Vector3.Distance(chainStay.Item1, back), Vector3.Distance(chainStay.Item2, back)), OnCentre);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Bike", 0, "Rider")]
    [InlineData("StuntBike", 1, "Stuntman")]
    public void Rider_SitsOnTheSaddleWithHisHandsOnTheGrips(string bike, int stage, string rider)
    {
        var level = StartBikeLevel();
        var ragdoll = level.stages[stage].characterStates.Single(c => c.Name.StartsWith(rider, StringComparison.Ordinal)).GetComponent<RagdollAnimator>()!;
        var grips = new[] { Part(bike + "GripL").Transform.Position, Part(bike + "GripR").Transform.Position };
        var seat = Part(bike + "Seat");
        var seatTop = seat.Transform.TransformPoint(new Vector3(0, seat.GetComponent<MeshRenderer>()!.Mesh!.BoundsSize.Y / 2f, 0));
        Collider Of(BoneId bone) => ragdoll.GetBone(bone)!.Colliders[0];
        Vector3 Middle(Collider c) => c.Transform.TransformPoint(c.Center);

        // Once the pose has settled, and a few pedal strokes later.
        foreach (var wait in new[] { 1f, 2f })
        {
            TickSeconds(wait);
            foreach (var hand in new[] { BoneId.LeftHand, BoneId.RightHand })
            {
                var off = grips.Min(g => Vector3.Distance(Middle(Of(hand)), g));
                Assert.True(off <= Holding, $"{rider}: the {hand} is {off:0.000} m from a grip");
            }
            var pelvis = Of(BoneId.Pelvis);
            var seated = Gap(seat, pelvis.ClosestPoint(seatTop));
            Assert.True(seated <= Joined, $"{rider}: {seated:0.000} m above the saddle");
            Assert.True(Middle(pelvis).Y > seatTop.Y, $"{rider}: sunk into the saddle");
        }
    }

    private SceneObject Part(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no part {name}");

    // The two ends of a tube (the middles of its box's two small faces), the upper one first.
    private static (Vector3 Top, Vector3 Bottom) Ends(SceneObject tube)
    {
        var mesh = tube.GetComponent<MeshRenderer>()!.Mesh!;
        var size = mesh.BoundsSize;
        var axis = size.X >= size.Y && size.X >= size.Z ? Vector3.UnitX : size.Y >= size.Z ? Vector3.UnitY : Vector3.UnitZ;
        var half = Vector3.Dot(size, axis) / 2f;
        var a = tube.Transform.TransformPoint(mesh.BoundsCenter + axis * half);
        var b = tube.Transform.TransformPoint(mesh.BoundsCenter - axis * half);
        return a.Y >= b.Y ? (a, b) : (b, a);
    }

    // The smallest side of a tube's box.
    private static float Thickness(SceneObject tube)
    {
        var size = tube.GetComponent<MeshRenderer>()!.Mesh!.BoundsSize;
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }

    // How far a world point is from the drawn box of a part (0 inside it).
    private static float Gap(SceneObject part, Vector3 point)
    {
        var mesh = part.GetComponent<MeshRenderer>()!.Mesh!;
        var local = part.Transform.InverseTransformPoint(point);
        var half = mesh.BoundsSize / 2f;
        var inside = Vector3.Clamp(local, mesh.BoundsCenter - half, mesh.BoundsCenter + half);
        return Vector3.Distance(part.Transform.TransformPoint(inside), point);
    }

    // The point of the segment a–b nearest to a part's box.
    private static Vector3 Closest(SceneObject part, Vector3 a, Vector3 b)
    {
        var best = a;
        for (var i = 0; i <= 100; i++)
        {
            var p = Vector3.Lerp(a, b, i / 100f);
            if (Gap(part, p) < Gap(part, best))
                best = p;
        }
        return best;
    }
}
