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

    /// <summary>How far above a character's root its reward shows, in metres: over the head.</summary>
    public const float RewardHeight = 2f;

    /// <summary>Canvas units the reward rises while it shows.</summary>
    public const float RewardRise = 180f;

    public const float RewardSeconds = 1.2f;
    public const int RewardCoins = 3;

    /// <summary>
    /// The reward of a kill where it happened: "+<paramref name="amount"/>" with a few coins that
    /// pop out over <paramref name="at"/> (a character's root), rise and fade. Nothing flies to the
    /// counter: the counter has already changed.
    /// </summary>
    public void ShowReward(Transform at, int amount)
    {
        if (!IsActiveAndEnabled || !at.IsAlive || Camera.Main is not { } camera)
            return;
        var p = camera.WorldToScreenPoint(at.Position + Vector3.UnitY * RewardHeight);
        if (p.Z <= camera.NearClip)
            return;
        var start = new Vector2(p.X, p.Y);
        var box = ScreenKit.Rect("Reward", Transform, new Vector2(0f, 1f), Anchored(start), new Vector2(320f, 140f));
        var group = box.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var label = ScreenKit.Label("Amount", box, ScreenKit.Center, new Vector2(-30f, 0f), new Vector2(200f, 110f), $"+{amount}", 92f, ScreenPalette.Gold, outline: 8f);
        label.RaycastTarget = false;
        for (var i = 0; i < RewardCoins; i++)
        {
            var coin = ScreenIcons.Coin(box, new Vector2(95f, 10f), CoinSize * 0.8f);
            foreach (var graphic in coin.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.RaycastTarget = false;
            coin.LocalScale = Vector3.Zero;
            var angle = -MathF.PI / 2f + (i - (RewardCoins - 1) / 2f) * 0.9f + _random.Range(-0.15f, 0.15f);
            var spot = new Vector2(95f, 10f) + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * _random.Range(60f, 90f);
            coin.AnchoredMoveTo(spot, PopSeconds).SetEase(Ease.OutCubic).SetTarget(this);
            coin.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack).SetDelay(i * StaggerSeconds).SetTarget(this);
        }
        box.LocalScale = new Vector3(0.4f);
        var s = Tweens.Sequence().SetTarget(this);
        s.Append(box.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack));
        s.Join(box.AnchoredMoveTo(Anchored(start) + new Vector2(0f, RewardRise), RewardSeconds).SetEase(Ease.OutQuad));
        s.Insert(RewardSeconds * 0.6f, group.FadeTo(0f, RewardSeconds * 0.4f));
        s.OnComplete(() => box.SceneObject.Destroy());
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
