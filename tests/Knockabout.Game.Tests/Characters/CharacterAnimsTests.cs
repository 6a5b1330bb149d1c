/*
 * Checks how bystanders react when someone is struck, read from the weight of their reaction
 * layer. Three people are spawned and ticked once, then a strike is raised as a LookAt event that
 * names the struck person.
 */
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Events;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterAnimsTests : GameTestBase
{
    private readonly SceneObject[] _people;

    public CharacterAnimsTests()
    {
        GameContent.RegisterTemplates(Runtime);
        _people = [Runtime.Templates.Spawn(CharacterTemplates.Man), Runtime.Templates.Spawn(CharacterTemplates.Woman), Runtime.Templates.Spawn(CharacterTemplates.Kid)];
        Tick();
    }

    private float Reaction(int i)
    {
        // Weight 0 means no reaction is showing and 1 means it shows in full.
        var a = _people[i].GetComponent<CharacterAnims>()!;
        return a.animator!.GetLayerWeight(a.reactionLayer);
    }

    private void Strike(int i) => EventManager.HitEvents.LookAt.Raise(_people[i].Transform, 0.5f);

    [Fact]
    public void ReactAnim_StrikeOnA_BAndCReactAAndTheDeadDoNot()
    {
        _people[2].GetComponent<CharacterStates>()!.SetCharacterState(CharacterState.Dead);

        Strike(0);

        Assert.Equal(0f, Reaction(0));
        Assert.Equal(1f, Reaction(1));
        Assert.Equal(0f, Reaction(2));
    }

    [Fact]
    public void ReactAnim_StrikesAt0And1s_FadesOutFrom1_5sOver0_2s()
    {
        Strike(0);
        TickSeconds(1f);
        Strike(0);
        // The weight is still full at 1.45 s, partly faded at 1.6 s and gone one fade length
        // later. The last check, a second on, shows that the reaction does not start again.
        TickSeconds(0.45f);
        Assert.Equal(1f, Reaction(1));
        TickSeconds(0.15f);
        Assert.InRange(Reaction(1), 0.01f, 0.99f);
        TickSeconds(CharacterAnims.LayerFadeSeconds);
        Assert.Equal(0f, Reaction(1));
        TickSeconds(1f);
        Assert.Equal(0f, Reaction(1));
    }
}
