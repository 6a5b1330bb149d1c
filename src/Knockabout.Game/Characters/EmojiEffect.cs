using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;

namespace Knockabout.Game.Characters;

/// <summary>
/// One emoji above the characters: a face turned to the camera that pops up, floats a little,
/// shrinks away, with a puff of sparkles. Playing it again restarts it where it was moved to.
/// </summary>
public sealed class EmojiEffect : Behaviour
{
    /// <summary>Seconds from the pop to the face gone.</summary>
    public const float ShowSeconds = 1.8f;

    public const float PopSeconds = 0.25f;
    public const float ShrinkSeconds = 0.3f;
    public const float RiseUnits = 0.6f;

    /// <summary>The face; hidden between plays.</summary>
    public Transform? face;

    /// <summary>The sparkles that go out with the pop (optional).</summary>
    public ParticleSystem? sparkles;

    /// <summary>Full size of the face.</summary>
    public float size = 1f;

    private Sequence? _show;

    public bool IsShowing => _show is { IsActive: true };

    protected override void Awake()
    {
        if (face is not null)
            face.SceneObject.SetActive(false);
    }

    /// <summary>Shows the emoji at this object's current position.</summary>
    public void Play()
    {
        var f = face;
        if (f is null || !f.IsAlive)
            return;
        _show?.Kill();
        Tweens.Kill(f);
        f.SceneObject.SetActive(true);
        f.LocalPosition = Vector3.Zero;
        f.LocalScale = Vector3.Zero;
        if (Camera.Main is { } cam)
            f.LookAt(cam.Transform.Position);
        var seq = Tweens.Sequence().SetTarget(this);
        seq.Append(f.ScaleTo(size, PopSeconds).SetEase(Ease.OutBack));
        seq.Join(f.LocalMoveTo(new Vector3(0, RiseUnits, 0), ShowSeconds).SetEase(Ease.OutSine));
        seq.Insert(ShowSeconds - ShrinkSeconds, f.ScaleTo(0f, ShrinkSeconds).SetEase(Ease.InBack));
        seq.OnComplete(() =>
        {
            if (f.IsAlive)
                f.SceneObject.SetActive(false);
        });
        _show = seq;
        sparkles?.Emit(12);
    }
}
