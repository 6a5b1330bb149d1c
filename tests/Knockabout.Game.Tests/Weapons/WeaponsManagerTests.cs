/*
 * Checks which weapon WeaponsManager takes as current and which scene objects it shows for it.
 * Most tests write the equipped weapon into Store, build a small rig through Manager, tick once,
 * and read the active objects back by name with Active. The _objects dictionary links these steps,
 * because the entries and the assertions reach the same object through its name. The last test
 * builds the real gameplay scene instead and checks every weapon entry against the components on
 * its objects.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

[Collection(GameStateCollection.Name)]
public sealed class WeaponsManagerTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects left active by one
    /// case never show up in the next one's Active.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _objects = new();

    /// <summary>
    /// Creates the object on first use and returns the same one afterwards, so a name written in
    /// two entries gives one shared object.
    /// </summary>
    private SceneObject Obj(string name)
    {
        if (!_objects.TryGetValue(name, out var o))
            _objects[name] = o = new SceneObject(name);
        return o;
    }

    /// <summary>A manager over entries written "Type:obj,obj".</summary>
    private WeaponsManager Manager(params string[] entries)
    {
        var root = new SceneObject("Rig");
        // The root stays inactive until weaponsData is filled, so the manager does not come alive
        // over an empty list.
        root.SetActive(false);
        var manager = root.AddComponent<WeaponsManager>();
        foreach (var e in entries)
        {
            // "Punch:" splits into "Punch" and an empty part, which RemoveEmptyEntries turns into
            // no objects at all. An entry needs its colon, or the second index is out of range.
            var (type, objects) = (e.Split(':')[0], e.Split(':')[1]);
            manager.weaponsData.Add(new WeaponsData(Enum.Parse<WeaponType>(type), objects.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Obj).ToArray()));
        }
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The names are sorted, so expected strings must list them alphabetically; with nothing active
    /// the result is empty.
    /// </summary>
    private string Active() => string.Join(",", _objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key).Order());

    private static readonly string[] s_rig = ["CandyRope:candy", "SpiderRope:spider", "Whip:whip", "ElectricGun:electric", "Punch:"];

    /// <summary>
    /// Only an exact name of a weapon type counts. "whip" in the wrong case, the number "6" and the
    /// unknown "Sword" all end at CandyRope, as does a missing value. "None" and "Punch" are kept
    /// as current although no object in this rig belongs to them.
    /// </summary>
    [Theory]
    [InlineData(null, "candy", WeaponType.CandyRope)]
    [InlineData("Whip", "whip", WeaponType.Whip)]
    [InlineData("ElectricGun", "electric", WeaponType.ElectricGun)]
    [InlineData("whip", "candy", WeaponType.CandyRope)]
    [InlineData("6", "candy", WeaponType.CandyRope)]
    [InlineData("Sword", "candy", WeaponType.CandyRope)]
    [InlineData("None", "", WeaponType.None)]
    [InlineData("Punch", "", WeaponType.Punch)]
    public void Start_StoredEquippedWeapon_ShowsOnlyThatWeapon(string? stored, string expected, WeaponType current)
    {
        if (stored is not null)
            Store.SetString(Constants.EQUIPPED_WEAPON_KEY, stored);
        var manager = Manager(s_rig);
        Tick();

        Assert.Equal(expected, Active());
        Assert.Equal(current, manager.currentWeapon);
        // CandyRope is marked as unlocked in every case, whichever weapon is equipped.
        Assert.Equal(1, Store.GetInt(Constants.UNLOCKED_WEAPON_KEY + "CandyRope"));
    }

    /// <summary>
    /// Entries are applied in list order. With SpiderRope equipped the first entry turns "shared"
    /// off and the second turns it on again; with CandyRope the first turns it on and the second
    /// turns it off, leaving only "candy".
    /// </summary>
    [Theory]
    [InlineData("SpiderRope", "shared,spider")]
    [InlineData("CandyRope", "candy")]
    public void SetWeapon_ObjectInTwoEntries_EndsAsTheLaterEntrySetsIt(string equipped, string expected)
    {
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, equipped);
        Manager("CandyRope:candy,shared", "SpiderRope:spider,shared");
        Tick();
        Assert.Equal(expected, Active());
    }

    /// <summary>
    /// Showing a weapon does not stop at the first entry of its type.
    /// </summary>
    [Fact]
    public void SetWeapon_TwoEntriesOfOneType_BothShown()
    {
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, "SpiderRope");
        Manager("CandyRope:candy", "SpiderRope:a", "SpiderRope:b");
        Tick();
        Assert.Equal("a,b", Active());
    }

    [Fact]
    public void DisableThenEnable_RestoresTheCurrentWeaponAndTouchesNoOther()
    {
        var manager = Manager(s_rig);
        Tick();
        Obj("whip").SetActive(true); // a stray active object of another weapon stays as it is

        // Nothing was stored, so the current weapon is CandyRope and only "candy" is hidden here.
        manager.DisableWeapon();
        Assert.Equal("whip", Active());
        manager.EnableWeapon();
        Assert.Equal("candy,whip", Active());
    }

    [Fact]
    public void OnWeaponSelect_WhileHidden_SwitchesInsideTheRaiseAndShowsTheNewWeapon()
    {
        var manager = Manager(s_rig);
        Tick();
        manager.DisableWeapon();

        // The event carries no weapon, so the new one has to be in Store before the raise.
        Store.SetString(Constants.EQUIPPED_WEAPON_KEY, "ElectricGun");
        EventManager.OnWeaponSelect.Raise();

        // There is no tick between the raise and this check, so the switch must happen inside the
        // raise itself, even while the weapon is hidden.
        Assert.Equal("electric", Active());
        Assert.Equal(WeaponType.ElectricGun, manager.currentWeapon);
    }

    [Fact]
    public void Rig_HasOneEntryPerWeaponType_AndTheThreeHandsCarryTheirRopes_AndThePunchItsArm()
    {
        var scene = GameplayScene.Build(new LevelsData([]));
        Tick();
        var manager = Runtime.FindFirst<WeaponsManager>()!;

        // Compares both content and order: a new WeaponType value needs its own entry, at the same
        // place as in the enum.
        Assert.Equal(Enum.GetValues<WeaponType>(), manager.weaponsData.Select(d => d.weaponType));
        // Weapon types in this map must have exactly one hand, with the given rope. A type that is
        // neither here nor handled by a branch below must have no objects.
        var hands = new Dictionary<WeaponType, RopeType> { [WeaponType.CandyRope] = RopeType.Candy, [WeaponType.SpiderRope] = RopeType.SpiderWeb, [WeaponType.ElectricGun] = RopeType.Electric, [WeaponType.Whip] = RopeType.Whip, [WeaponType.Plunger] = RopeType.Plunger };
        foreach (var data in manager.weaponsData)
        {
            if (data.weaponType == WeaponType.Punch)
            {
                // The aiming rig with the arm, and the glove's body that strikes for it.
                Assert.Equal(["PunchHand", "PunchFist"], data.objectsToEnable.Select(o => o.Name));
                var aim = data.objectsToEnable[0].GetComponent<TargetObject>()!;
                var fist = data.objectsToEnable[1].GetComponent<PunchFist>()!;
                // The aiming rig and the fist must share one controller, and the collider that
                // controller holds must be the fist's own, or the aim would move something other
                // than what strikes.
                Assert.Same(aim.objectToHit, fist.controller);
                Assert.Same(fist.GetComponent<BoxCollider>(), aim.objectToHit!.boxCollider);
                Assert.Equal(PunchCollision.HitTag, fist.SceneObject.Tag);
                Assert.NotNull(aim.crosshair);
                continue;
            }
            if (data.weaponType == WeaponType.SlimeGun)
            {
                Assert.NotNull(Assert.Single(data.objectsToEnable).GetComponent<SlimeController>());
                continue;
            }
            if (data.weaponType == WeaponType.FreezingHand)
            {
                Assert.NotNull(Assert.Single(data.objectsToEnable).GetComponent<FreezingHand>());
                continue;
            }
            if (!hands.TryGetValue(data.weaponType, out var rope))
            {
                Assert.Empty(data.objectsToEnable);
                continue;
            }
            var hand = Assert.Single(data.objectsToEnable).GetComponent<DragController_Mesh>()!;
            Assert.True(hand.addForceOnDrop);
            Assert.Same(hand.GetComponent<StretchyStick>(), hand.stretchyStick);
            Assert.Equal(rope, hand.stretchyStick!.ropeData.ropeType);
        }
        var electric = manager.weaponsData.Single(d => d.weaponType == WeaponType.ElectricGun).objectsToEnable[0].GetComponent<DragController_Mesh>()!;
        Assert.True(electric.PlayAnimations);
        Assert.StartsWith("Elec", electric.animString, StringComparison.Ordinal);
        // With no weapon stored the real rig also starts on the candy rope, so its hand is active
        // up through all its parents and the spider hand is switched off.
        Assert.True(scene.Camera.Transform.FindDeep("CandyRopeHand")!.SceneObject.ActiveInHierarchy);
        Assert.False(scene.Camera.Transform.FindDeep("SpiderRopeHand")!.SceneObject.ActiveSelf);
        Assert.Same(manager, scene.GameManager.weapon);
    }
}
