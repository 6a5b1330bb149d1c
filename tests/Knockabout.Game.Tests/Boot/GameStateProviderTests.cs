/*
 * Checks the state dictionary that the game's StateProvider reports for level, cash, weapon,
 * panels and characters. Each test sets up panels, levels and preferences, ticks once to start the
 * game, and reads the result through State. One test covers the time before a level exists, the
 * other a level in progress with characters in different conditions.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Boot;

[Collection(GameStateCollection.Name)]
public sealed class GameStateProviderTests : GameTestBase
{
    /// <summary>
    /// Each call fills a new dictionary, so a test can change something and call it again to see
    /// the current values.
    /// </summary>
    private static Dictionary<string, object?> State()
    {
        var state = new Dictionary<string, object?>();
        Runtime.Current.StateProvider!.FillState(state);
        return state;
    }

    [Fact]
    public void FillState_NoLevelYet_EveryKeyPresentAndNoCharacters()
    {
        RegisterPanel(Runtime, UiPannels.UI_ChapterSelection);
        BuildScene(LevelName.BusStop);
        Tick();

        var state = State();

        Assert.Equal(1, state["level"]);
        Assert.Equal(0, state["cash"]);
        Assert.Equal(nameof(WeaponType.CandyRope), state["weapon"]);
        Assert.Equal(1, state["openPanels"]);
        // The stored name matches no weapon, so the report falls back to CandyRope, the same
        // answer as when nothing was stored.
        UserPrefs.SetValue(Constants.EQUIPPED_WEAPON_KEY, "Bazooka");
        Assert.Equal(nameof(WeaponType.CandyRope), State()["weapon"]);
        Assert.Empty(Assert.IsType<List<object?>>(state["characters"]));
    }

    [Fact]
    public void FillState_DuringPlay_LevelCashWeaponPanelsAndEveryCharacterWithStateHealthAndStage()
    {
        // Everything up to the Tick is setup that the first frame uses: one level played makes
        // this level 2, which picks the second entry of the scene's list, BusStop rather than
        // Fountain.
        RegisterTestCharacter(Runtime, health: 2);
        RegisterLevel(Runtime, nameof(LevelName.BusStop), HandPlacedLevel(1, 2));
        RegisterLevel(Runtime, nameof(LevelName.Fountain), HandPlacedLevel(1));
        var scene = BuildScene(LevelName.Fountain, LevelName.BusStop);
        UserPrefs.LevelsPlayed = 1;
        UserPrefs.SetValue(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.Whip));
        Tick();
        var level = scene.GameManager.currentLvl!;
        // HandPlacedLevel(1, 2) gives one character in the first stage and two in the second.
        var (first, second, third) = (level.stages[0].characterStates[0], level.stages[1].characterStates[0], level.stages[1].characterStates[1]);
        // With health 2, two hits kill the first character and one leaves the second at 1. The
        // first stage is then cleared, so the reported stage index is 1.
        Hit(first);
        Hit(first);
        Hit(second);
        third.SetCharacterState(CharacterState.Frozen);

        var state = State();

        Assert.Equal(2, state["level"]);
        Assert.Equal(10, state["cash"]);
        Assert.Equal(nameof(WeaponType.Whip), state["weapon"]);
        Assert.Equal(0, state["openPanels"]);
        Assert.Equal(nameof(LevelName.BusStop), state["levelName"]);
        Assert.Equal(1, state["stage"]);
        // Values are boxed as they are, scene object and enum included, so the casts below also
        // check their exact types. Dead characters stay in the list, in stage order.
        var characters = Assert.IsType<List<object?>>(state["characters"]).Cast<Dictionary<string, object?>>().ToArray();
        Assert.Equal(
            [(first.SceneObject, CharacterState.Dead, 0, 0), (second.SceneObject, CharacterState.Active, 1, 1), (third.SceneObject, CharacterState.Frozen, 2, 1)],
            characters.Select(c => ((SceneObject)c["name"]!, (CharacterState)c["state"]!, (int)c["health"]!, (int)c["stage"]!)));
    }
}
