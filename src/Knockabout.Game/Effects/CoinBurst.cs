using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Engine.UI;
using Knockabout.Game.Flow;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Effects;

/// <summary>
/// The cash counter's coins: a burst of coin icons that pops out around one place on the screen
/// and flies to another, the last coin landing <see cref="CashManager.CoinFlightSeconds"/> after
/// the burst, when the counter changes. Drawn on a canvas of its own above the panels; the coins
/// never catch a touch. Its draws come from its own random stream, so coins never change the
/// game's other draws.
/// </summary>
public sealed class CoinBurst : Behaviour, ICoinBurst
{
    public const string ObjectName = "CoinBurst";
    public const int CoinCount = 10;
    public const float CoinSize = 84f;

    /// <summary>How far the coins spread around the start, in canvas units.</summary>
    public const float SpreadRadius = 150f;

    public const float PopSeconds = 0.35f;
    public const float StaggerSeconds = 0.05f;
    public const float FlySeconds = 0.85f;

    /// <summary>Above the HUD and the panels.</summary>
    public const int SortingOrder = 50;

    private readonly Rng _random = new(7331);

    /// <summary>The coins in flight.</summary>
    public int ActiveCoins => Transform.Children.Count;

    /// <summary>Builds the burst's canvas at the root of the scene.</summary>
    public static CoinBurst Build()
    {
        var root = SceneObject.CreateUI(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.RectTransform!.Stretch();
        return root.AddComponent<CoinBurst>();
    }

    /// <summary>Sends the coins from <paramref name="from"/> to <paramref name="to"/> (screen objects, or world objects the camera sees).</summary>
    public void Play(Transform from, Transform to)
    {
        if (!IsActiveAndEnabled || CanvasPoint(from) is not { } start)
            return;
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = ScreenIcons.Coin(Transform, Vector2.Zero, CoinSize);
            foreach (var graphic in coin.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.RaycastTarget = false;
            coin.SetAnchors(new Vector2(0f, 1f));
            coin.AnchoredPosition = Anchored(start);
            coin.LocalScale = Vector3.Zero;

            var angle = _random.Range(0f, MathF.Tau);
            var spread = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Range(0.35f, 1f) * SpreadRadius;
            var s = Tweens.Sequence().SetTarget(this);
            s.Append(coin.AnchoredMoveTo(Anchored(spread), PopSeconds).SetEase(Ease.OutCubic));
            s.Join(coin.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack));
            s.AppendInterval(i * StaggerSeconds);
            // The target is read when the coin sets off: the counter may have moved meanwhile.
            s.AppendCallback(() =>
            {
                if (!coin.IsAlive)
                    return;
                var end = CanvasPoint(to) ?? spread;
                coin.AnchoredMoveTo(Anchored(end), FlySeconds).SetEase(Ease.InQuad).OnComplete(() => coin.SceneObject.Destroy());
                coin.ScaleTo(0.6f, FlySeconds).SetEase(Ease.InQuad);
            });
        }
    }

    /// <summary>A screen object's pivot, or a world object's place on the screen, in canvas units (y down); none when it is behind the camera or gone.</summary>
    private static Vector2? CanvasPoint(Transform t)
    {
        if (!t.IsAlive)
            return null;
        if (t is RectTransform rect)
            return rect.PivotOnCanvas;
        if (Camera.Main is not { } camera)
            return null;
        var p = camera.WorldToScreenPoint(t.Position);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>The anchored position of a top-left-anchored coin at a canvas point (y down, anchored y up).</summary>
    private static Vector2 Anchored(Vector2 canvasPoint) => new(canvasPoint.X, -canvasPoint.Y);

    protected override void OnDestroy() => Tweens.Kill(this);
}
