/*
 * Checks how ExpressionHandler turns an expression into blend shape weights on a face, and how a
 * strike brings up shock and later restores the start expression. The constructor leaves each test
 * with a face settled on Laugh; a test then raises the look-at event or calls SetExpression,
 * advances simulated time and reads the weights back. The waits carry the meaning, since they end
 * just before or just after the handler's fade and shock lengths. The last test leaves timing
 * aside and compares the face vertices that the standard table produces.
 */
using Knockabout.Engine.Characters;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class ExpressionHandlerTests : GameTestBase
{
    private readonly BlendShapeFace _face;
    private readonly ExpressionHandler _handler;

    public ExpressionHandlerTests()
    {
        var root = CharacterBuilder.Build(new CharacterDescription());
        // The root stays inactive while the fields below are filled in, so the handler first
        // becomes active with its table and start expression in place.
        root.SetActive(false);
        _face = root.GetComponent<CharacterBody>()!.Face!;
        _handler = root.AddComponent<ExpressionHandler>();
        _handler.expressions = [new(FacialExpression.Shock, 3), new(FacialExpression.Shock, 4), new(FacialExpression.Laugh, 7)];
        _handler.startExpression = FacialExpression.Laugh;
        root.SetActive(true);
        TickSeconds(0.3f);
    }

    /// <summary>
    /// The order is shapes 3, 4 and 7. The constructor's table ties the first two to Shock and the
    /// last to Laugh, so [0, 0, 100] means Laugh.
    /// </summary>
    private float[] Weights() => [_face.GetBlendShapeWeight(3), _face.GetBlendShapeWeight(4), _face.GetBlendShapeWeight(7)];

    private static void Strike() => EventManager.HitEvents.LookAt.Raise(new SceneObject("Someone").Transform, 0.5f);

    [Fact]
    public void SetShocked_Strike_FadesToShockIn0_2sAndBack1_5sLater()
    {
        Assert.Equal([0f, 0f, 100f], Weights());

        Strike();
        Tick();
        Assert.All(Weights(), w => Assert.InRange(w, 1f, 99f));
        TickSeconds(ExpressionHandler.FadeSeconds);
        Assert.Equal([100f, 100f, 0f], Weights());

        // With a 0.2 s fade and a 1.5 s shock, this wait ends shortly before the return begins,
        // and the next one shortly after the fade back is over.
        TickSeconds(ExpressionHandler.ShockSeconds - ExpressionHandler.FadeSeconds - 0.05f);
        Assert.Equal([100f, 100f, 0f], Weights());
        TickSeconds(0.1f + ExpressionHandler.FadeSeconds);
        Assert.Equal([0f, 0f, 100f], Weights());
    }

    [Fact]
    public void SetShocked_StrikesAt0And1s_ReturnsToStartAt1_5sNot2_5s()
    {
        Strike();
        TickSeconds(1f);
        Strike();
        // This ends 1.75 s after the first strike. Had the second strike restarted the 1.5 s
        // shock, the face would still show it until 2.5 s.
        TickSeconds(0.5f + ExpressionHandler.FadeSeconds + 0.05f);
        Assert.Equal([0f, 0f, 100f], Weights());
        TickSeconds(1f);
        Assert.Equal([0f, 0f, 100f], Weights());
    }

    [Fact]
    public void SetExpression_TwiceWithin0_2s_EndsAtTheSecondTargetWithoutJumpingBack()
    {
        _handler.SetExpression(FacialExpression.Shock);
        TickSeconds(0.1f);
        var midway = _face.GetBlendShapeWeight(3);
        _handler.SetExpression(FacialExpression.Laugh);
        Tick();
        // A second fade that started from full Shock instead of the current weight would lift this
        // value above midway for a frame.
        Assert.True(_face.GetBlendShapeWeight(3) <= midway);
        TickSeconds(0.25f);
        Assert.Equal([0f, 0f, 100f], Weights());
    }

    [Fact]
    public void SetExpression_ShapeSharedByTwoExpressions_ShowsForEither()
    {
        _handler.expressions = ExpressionHandler.StandardExpressions();
        _handler.SetExpression(FacialExpression.Shock);
        TickSeconds(0.25f);
        Assert.Equal(100f, _face.GetBlendShapeWeight(FaceShape.EyesWide));
        _handler.SetExpression(FacialExpression.Afraid);
        TickSeconds(0.25f);
        Assert.Equal(100f, _face.GetBlendShapeWeight(FaceShape.EyesWide));
        Assert.Equal(0f, _face.GetBlendShapeWeight(FaceShape.MouthRound));
    }

    [Fact]
    public void StandardExpressions_EveryTwo_MoveTheFaceApartByAReadableAmount()
    {
        // A face is a few pixels across from a level's camera: two expressions must move some
        // feature (an eye, a brow, the mouth) by a good part of the head's size to tell apart.
        var body = CharacterBuilder.Build(new CharacterDescription { Name = "Face" }).GetComponent<CharacterBody>()!;
        var face = body.Face!;
        var radius = body.Description.HeadScale * 0.11f;
        var records = ExpressionHandler.StandardExpressions();
        // Each look is a copy of the vertices, taken by ToArray after Apply, because the same face
        // is reshaped for the next expression.
        var looks = Enum.GetValues<FacialExpression>().ToDictionary(e => e, e =>
        {
            for (var i = 0; i < face.BlendShapeCount; i++)
                face.SetBlendShapeWeight(i, records.Any(r => r.expression == e && r.index == i) ? ExpressionHandler.FullWeight : 0f);
            face.Apply();
            return face.Target!.Mesh!.Vertices.ToArray();
        });
        foreach (var a in looks)
        {
            // Comparing keys with > takes each pair once and leaves out an expression paired with
            // itself.
            foreach (var b in looks.Where(b => b.Key > a.Key))
            {
                var apart = a.Value.Zip(b.Value, (p, q) => (p - q).Length()).Max();
                Assert.True(apart > 0.15f * radius, $"{a.Key} and {b.Key} differ by {apart / radius:F2} head radii at most");
            }
        }
    }
}
