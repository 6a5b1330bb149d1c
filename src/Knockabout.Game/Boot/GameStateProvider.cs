using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Flow;
using Knockabout.Game.Prefs;
using Knockabout.Game.Screens;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Boot;

/// <summary>
/// Fills the end-of-run state report: the level number shown, cash, the equipped weapon, the open
/// panel count, and every character of the loaded level with its stage, state and health.
/// </summary>
public sealed class GameStateProvider : IStateProvider
{
    public void FillState(IDictionary<string, object?> state)
    {
        state["level"] = UserPrefs.LevelsPlayed + 1;
        state["cash"] = UserPrefs.totalCash;
        // What the weapon rig shows: a stored name it does not know stands for the candy rope.
        state["weapon"] = WeaponsManager.ParseWeapon(UserPrefs.GetValue(Constants.EQUIPPED_WEAPON_KEY, nameof(WeaponType.CandyRope))).ToString();
        state["openPanels"] = UIManager.Instance?.uiOpenCount ?? 0;
        var characters = new List<object?>();
        var level = GameManager.Instance?.currentLvl;
        if (level is not null)
        {
            state["levelName"] = level.Name;
            state["stage"] = level.currentStageNum;
            for (var s = 0; s < level.stages.Count; s++)
            {
                foreach (var c in level.stages[s].characterStates)
                {
                    characters.Add(new Dictionary<string, object?>
                    {
                        ["name"] = c.IsAlive ? c.SceneObject : c.ToString(),
                        ["stage"] = s,
                        ["state"] = c.currentState,
                        ["health"] = c.health,
                        ["totalHealth"] = c.totalHealth,
                    });
                }
            }
        }
        state["characters"] = characters;
    }
}
