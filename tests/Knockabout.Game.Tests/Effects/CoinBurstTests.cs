/*
 * Checks what a player sees of earned cash: coins that fly from a reward button to the cash
 * counter, and the amount that pops up over a beaten character. Both tests build the gameplay
 * scene, take the CoinBurst that the cash manager holds, trigger it through the game's own calls
 * and then advance the clock to read positions on the canvas. The waits are built from the
 * constants of the tested classes. Each test also raycasts the UI at an effect to see that nothing
 * under the burst catches the touch.
 */
using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Effects;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Effects;

[Collection(GameStateCollection.Name)]
public sealed class CoinBurstTests : GameTestBase
{
    [Fact]
    public void CollectCash_CoinsFlyFromTheButtonToTheCounter_TheLastLandsWhenTheCounterChanges_NoneCatchesATouch()
    {
        var scene = GameFixtures.BuildScene();
        Tick();
        var burst = Assert.IsType<CoinBurst>(scene.Cash._particles);
        var button = SceneObject.CreateUI("RewardButton", scene.Canvas.Transform).RectTransform!;
        button.AnchoredPosition = new Vector2(0f, -400f);
        button.SetSize(300f, 120f);
        var from = button.PivotOnCanvas;
        var to = scene.Cash._cashTxt!.RectTransform.PivotOnCanvas;

        scene.Cash.CollectCash(50, button);
        Tick();
        Assert.Equal(CoinBurst.CoinCount, burst.ActiveCoins);
        var coins = burst.Transform.Children.Cast<RectTransform>().ToArray();
        // One tick has passed, so the coins are still around the button: within the spread radius,
        // plus one unit of slack.
        Assert.All(coins, c => Assert.True(Vector2.Distance(c.PivotOnCanvas, from) <= CoinBurst.SpreadRadius + 1f));
        var ui = Runtime.GetSystem<UISystem>();
        Assert.DoesNotContain(ui.RaycastAll(coins[0].PivotOnCanvas), g => g.Transform.IsChildOf(burst.Transform));

        // This stops 0.15 s short of the flight time, when coins must still be out and the counter
        // unchanged; the 0.2 s further down crosses the end by 0.05 s.
        TickSeconds(CashManager.CoinFlightSeconds - 0.15f);
        Assert.True(burst.ActiveCoins > 0);
        Assert.Equal("0", scene.Cash._cashTxt.Value);
        var nearest = burst.Transform.Children.Cast<RectTransform>().Min(c => Vector2.Distance(c.PivotOnCanvas, to));
        Assert.True(nearest < Vector2.Distance(from, to) / 3f, $"the nearest coin is {nearest} from the counter");

        TickSeconds(0.2f);
        Assert.Equal(0, burst.ActiveCoins);
        Assert.Equal("50", scene.Cash._cashTxt.Value);
    }

    [Fact]
    public void Kill_ShowsTheRewardOverTheCharacter_CounterAlreadyChanged_NoTouchCaught_GoneAfterItsTime()
    {
        var scene = GameFixtures.BuildScene();
        Tick();
        var burst = Assert.IsType<CoinBurst>(scene.Cash._particles);
        scene.Rig.Transform.Position = new Vector3(0f, 1.7f, 0f);
        var victim = GameFixtures.BuildCharacter();
        // Six units straight ahead of the camera puts the victim in view, so its head projects to
        // a screen point that the reward can be compared with.
        victim.Transform.Position = scene.Camera.Transform.Position + scene.Camera.Transform.Forward * 6f - Vector3.UnitY * 1.7f;
        Tick();

        GameFixtures.Hit(victim);
        Tick();
        Assert.Equal("10", scene.Cash._cashTxt!.Value);
        var reward = Assert.Single(burst.Transform.Children.Cast<RectTransform>());
        var amount = reward.GetComponentInChildren<Text>()!;
        Assert.Equal("+10", amount.Value);
        Assert.True(reward.GetComponentsInChildren<Image>().Length >= CoinBurst.RewardCoins, "the reward shows its coins");
        // Over the character's head, where it fell.
        var head = scene.Camera.WorldToScreenPoint(victim.Transform.Position + Vector3.UnitY * CoinBurst.RewardHeight);
        Assert.True(Vector2.Distance(reward.PivotOnCanvas, new Vector2(head.X, head.Y)) < 60f, $"the reward is at {reward.PivotOnCanvas}, the head at {head}");
        var ui = Runtime.GetSystem<UISystem>();
        Assert.DoesNotContain(ui.RaycastAll(reward.PivotOnCanvas), g => g.Transform.IsChildOf(burst.Transform));

        TickSeconds(CoinBurst.RewardSeconds / 2f);
        // Y grows downward here, so a reward that rises has a smaller Y than the head.
        Assert.True(reward.PivotOnCanvas.Y < head.Y - CoinBurst.RewardRise / 3f, "the reward rises");
        TickSeconds(CoinBurst.RewardSeconds / 2f + 0.1f);
        Assert.Equal(0, burst.ActiveCoins);
    }
}
