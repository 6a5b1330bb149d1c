/*
 * Checks the glowing hit meshes that HitEnabler shows on a grabbed bone, and the HitDetector that
 * picks the bone nearest to a point. Init tells the characters which rope is in use,
 * ActivateHitMesh names one character and bone, and DeactivateHitMesh, which carries no target,
 * hides the glow again. The tests raise these events and look at the bone mappings: objToEnable is
 * the bone's glow, and ropeMapping holds one variant for each rope. Characters stand side by side
 * so that an answer from the wrong one is noticed.
 */
using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.Weapons.WeaponFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class HitAreasTests : GameTestBase
{
    public HitAreasTests() => RegisterRagdollCharacter(Runtime);

    private SceneObject Spawn(float x = 0f)
    {
        var c = Runtime.Templates.Spawn(RagdollCharacter);
        c.Transform.Position = new Vector3(x, 0, 4);
        Tick();
        return c;
    }

    /// <summary>
    /// Single throws when a bone has no mapping or more than one, so each lookup also checks that
    /// the mapping is unique.
    /// </summary>
    private static BoneMapping Mapping(SceneObject character, BoneId bone) => character.GetComponent<HitEnabler>()!.boneMappings.Single(m => m.boneID == bone);

    /// <summary>
    /// A missing object counts as not shown. ActiveInHierarchy also takes the parents into account,
    /// so a variant is hidden as soon as its bone's glow is.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    private static SceneObject? Variant(BoneMapping m, RopeType rope) => m.ropeMapping.Single(r => r.ropeType == rope).objToEnable;

    [Fact]
    public void ActivateHitMesh_CandyRope_ShowsTheBoneAndItsCandyVariantOnly_ReleaseHidesIt()
    {
        var a = Spawn();
        var b = Spawn(2f);
        EventManager.HitEnablerEvents.Init.Raise(RopeType.Candy);

        EventManager.HitEnablerEvents.ActivateHitMesh.Raise(a.Transform, BoneId.LeftHand);

        var hand = Mapping(a, BoneId.LeftHand);
        Assert.True(Shown(hand.objToEnable));
        Assert.True(Shown(Variant(hand, RopeType.Candy)));
        Assert.False(Shown(Variant(hand, RopeType.SpiderWeb)));
        Assert.False(Shown(Mapping(a, BoneId.Head).objToEnable));
        // The event reaches both characters; the second must see that the transform is not its own
        // and stay dark.
        Assert.All(b.GetComponent<HitEnabler>()!.boneMappings, m => Assert.False(Shown(m.objToEnable)));

        EventManager.HitEnablerEvents.DeactivateHitMesh.Raise();
        Assert.False(Shown(hand.objToEnable));
        Assert.False(Shown(Variant(hand, RopeType.Candy)));
    }

    [Fact]
    public void ActivateHitMesh_CharacterThatMissedInit_TakesTheLastStartedRope()
    {
        EventManager.HitEnablerEvents.Init.Raise(RopeType.SpiderWeb);
        // Init was raised before this character existed, so the static currentRope is the only
        // place it can learn the rope from.
        StretchyStick.currentRope = RopeType.SpiderWeb;
        var late = Spawn();

        EventManager.HitEnablerEvents.ActivateHitMesh.Raise(late.Transform, BoneId.Chest);

        Assert.True(Shown(Variant(Mapping(late, BoneId.Chest), RopeType.SpiderWeb)));
        Assert.False(Shown(Variant(Mapping(late, BoneId.Chest), RopeType.Candy)));
    }

    [Fact]
    public void ActivateHitMesh_EveryBoneOfTwoCharacters_GlowsOnItsBoneAndReusesTheGlowOnTheNextGrab()
    {
        var characters = new[] { Spawn(), Spawn(2f) };
        EventManager.HitEnablerEvents.Init.Raise(RopeType.Electric);

        foreach (var c in characters)
        {
            foreach (var bone in c.GetComponent<RagdollAnimator>()!.Bones)
            {
                EventManager.HitEnablerEvents.ActivateHitMesh.Raise(c.Transform, bone.BoneId);
                var m = Mapping(c, bone.BoneId);
                Assert.True(Shown(m.objToEnable), bone.BoneId.ToString());
                // The glow has to hang directly under its bone to move along with it.
                Assert.Same(bone.Transform, m.objToEnable!.Transform.Parent);
                Assert.True(Shown(Variant(m, RopeType.Electric)));
                Assert.False(Shown(Variant(m, RopeType.Candy)));
                EventManager.HitEnablerEvents.DeactivateHitMesh.Raise();
                Assert.False(Shown(m.objToEnable));
            }
        }

        var head = Mapping(characters[0], BoneId.Head);
        // Kept to show that a new Init with another rope switches the variant on the existing glow
        // instead of building another one.
        var glow = head.objToEnable;
        EventManager.HitEnablerEvents.Init.Raise(RopeType.Candy);
        EventManager.HitEnablerEvents.ActivateHitMesh.Raise(characters[0].Transform, BoneId.Head);
        Assert.Same(glow, head.objToEnable);
        // Four variants after two grabs with different ropes: the second grab appended nothing to
        // the list.
        Assert.Equal(4, head.ropeMapping.Count);
        Assert.True(Shown(Variant(head, RopeType.Candy)));
        var headBone = characters[0].GetComponent<RagdollAnimator>()!.GetBone(BoneId.Head)!.Transform;
        // Looks at the bone itself, because a duplicate glow left among its children would not
        // show up in the mapping.
        Assert.Single(Enumerable.Range(0, headBone.ChildCount), i => headBone.GetChild(i).SceneObject.Name == HitAreas.HitMeshName);
    }

    [Fact]
    public void AddReferences_FirstTwoChildren_BecomeCandyThenSpiderWeb()
    {
        var obj = new SceneObject("C");
        var enabler = obj.AddComponent<HitEnabler>();
        var mesh = new SceneObject("Mesh");
        var first = new SceneObject("First", mesh.Transform);
        var second = new SceneObject("Second", mesh.Transform);
        enabler.boneMappings.Add(new BoneMapping { boneID = BoneId.Head, objToEnable = mesh });

        // Only the order of the children decides the rope here; their names play no part.
        enabler.AddReferences();

        Assert.Equal([(RopeType.Candy, first), (RopeType.SpiderWeb, second)], enabler.boneMappings[0].ropeMapping.Select(r => (r.ropeType, r.objToEnable!)));
    }

    /// <summary>
    /// Each row asks from a point beside one bone. Without ignored bones that bone wins; once it is
    /// ignored, the next nearest transform does, even if it belongs to another limb.
    /// </summary>
    [Theory]
    [InlineData(BoneId.LeftHand, new BoneId[0], BoneId.LeftHand)]
    [InlineData(BoneId.LeftHand, new[] { BoneId.LeftHand }, BoneId.LeftUpperLeg)] // the hip joint lies nearer the wrist than the elbow does
    [InlineData(BoneId.Head, new[] { BoneId.Head, BoneId.Chest }, BoneId.LeftUpperArm)]
    public void GetClosestHitCollider_NearestColliderTransformNotIgnored(BoneId near, BoneId[] ignored, BoneId expected)
    {
        var c = Spawn();
        var detector = c.GetComponentInChildren<HitDetector>()!;
        detector.bonesToIgnore.AddRange(ignored);
        var ragdoll = c.GetComponent<RagdollAnimator>()!;
        // Just off the bone's pivot, on the character's left.
        var point = ragdoll.GetBone(near)!.Transform.Position + new Vector3(0.02f, 0, 0);

        var collider = detector.GetClosestHitCollider(point);

        // The collider is resolved to a bone through its handle, so the check does not depend on
        // which of the bone's colliders was returned.
        Assert.Equal(expected, BoneHandle.On(collider!.SceneObject)!.BoneId);
    }

    [Fact]
    public void CharacterDeath_OwnCharacter_RemovesTheHitBoxOthersKeepTheirs()
    {
        var a = Spawn();
        var b = Spawn(2f);
        EventManager.HitEvents.CharacterDeath.Raise(a.GetComponent<RagdollAnimator>()!);

        // The inactive box has to be included in the search, or the lookup would find nothing and
        // the test would fail on null instead of checking the state.
        Assert.False(a.GetComponentInChildren<HitDetector>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.True(b.GetComponentInChildren<HitDetector>()!.SceneObject.ActiveSelf);
    }
}
