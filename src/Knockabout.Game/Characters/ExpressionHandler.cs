using Knockabout.Engine.Characters;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Events;

namespace Knockabout.Game.Characters;

/// <summary>
/// Fades a character's face between expressions through the blend shapes of its face: the start
/// expression at rest, the shocked face for 1.5 s whenever anyone in the level is struck.
/// </summary>
public sealed class ExpressionHandler : Behaviour
{
    /// <summary>Game seconds the shocked face holds after the first strike of a burst.</summary>
    public const float ShockSeconds = 1.5f;

    /// <summary>Seconds a blend shape takes to reach its new weight.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Weight of a blend shape fully shown.</summary>
    public const float FullWeight = 100f;

    /// <summary>The face whose blend shapes form the expressions.</summary>
    public BlendShapeFace? turso;

    public List<CharacterExpression> expressions = new();

    public FacialExpression startExpression = FacialExpression.None;

    private readonly Dictionary<int, Tween> _tweeners = new();

    protected override void Awake() => turso ??= GetComponent<CharacterBody>()?.Face ?? GetComponentInChildren<BlendShapeFace>();

    protected override void OnEnable() => EventManager.HitEvents.LookAt.Subscribe(SetShocked);

    protected override void OnDisable() => EventManager.HitEvents.LookAt.Unsubscribe(SetShocked);

    protected override void Start() => SetExpression(startExpression);

    /// <summary>
    /// Fades the blend shapes of <paramref name="expression"/> to full weight and every other
    /// listed blend shape to 0. A blend shape listed under several expressions is shown when any
    /// of its records matches (it gets one fade, not one per record).
    /// </summary>
    public void SetExpression(FacialExpression expression)
    {
        var targets = new List<(int Index, float Weight)>();
        foreach (var record in expressions)
        {
            var weight = record.expression == expression ? FullWeight : 0f;
            var at = targets.FindIndex(t => t.Index == record.index);
            if (at < 0)
                targets.Add((record.index, weight));
            else if (weight > targets[at].Weight)
                targets[at] = (record.index, weight);
        }
        foreach (var (index, weight) in targets)
            SetSlowly(index, weight);
    }

    /// <summary>Fades back to the start expression and drops every reset still pending.</summary>
    public void ResetExpression()
    {
        SetExpression(startExpression);
        CancelInvoke(nameof(ResetExpression));
    }

    /// <summary>Listener of <c>HitEvents.LookAt</c>: every character shows the shock, whoever was struck; the arguments are not used.</summary>
    public void SetShocked(Transform target, float duration)
    {
        SetExpression(FacialExpression.Shock);
        Invoke(nameof(ResetExpression), ShockSeconds);
    }

    /// <summary>Fades one blend shape from its current weight to <paramref name="target"/> over 0.2 s, replacing its running fade.</summary>
    public void SetSlowly(int index, float target)
    {
        if (_tweeners.TryGetValue(index, out var running))
        {
            if (running.IsActive)
                running.Kill();
            _tweeners.Remove(index);
        }
        var face = turso;
        if (face is null || !face.IsAlive)
            return;
        _tweeners[index] = Tweens.Value(face.GetBlendShapeWeight(index), target, FadeSeconds, w => face.SetBlendShapeWeight(index, w))
            .OnComplete(() => face.SetBlendShapeWeight(index, target))
            .SetTarget(this);
    }

    /// <summary>The blend-shape records every built character's face uses for the expressions.</summary>
    public static List<CharacterExpression> StandardExpressions() =>
    [
        new(FacialExpression.Angry, (int)FaceShape.BrowsAngry),
        new(FacialExpression.Angry, (int)FaceShape.MouthFrown),
        new(FacialExpression.Sad, (int)FaceShape.BrowsSad),
        new(FacialExpression.Sad, (int)FaceShape.MouthFrown),
        new(FacialExpression.Cry, (int)FaceShape.BrowsSad),
        new(FacialExpression.Cry, (int)FaceShape.EyesClosed),
        new(FacialExpression.Cry, (int)FaceShape.MouthOpen),
        new(FacialExpression.Laugh, (int)FaceShape.MouthSmile),
        new(FacialExpression.Laugh, (int)FaceShape.MouthOpen),
        new(FacialExpression.Shock, (int)FaceShape.EyesWide),
        new(FacialExpression.Shock, (int)FaceShape.BrowsRaised),
        new(FacialExpression.Shock, (int)FaceShape.MouthRound),
        new(FacialExpression.Afraid, (int)FaceShape.EyesWide),
        new(FacialExpression.Afraid, (int)FaceShape.BrowsSad),
        new(FacialExpression.Afraid, (int)FaceShape.MouthOpen),
    ];
}
