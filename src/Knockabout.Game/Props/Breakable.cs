using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Props;

/// <summary>
/// A breakable prop: the first hit hides the intact model and throws its prepared pieces apart as
/// loose bodies, with a sound; later hits do nothing.
/// </summary>
public sealed class Breakable : Behaviour, IInteractable
{
    /// <summary>The spin drawn for each piece about each of two axes is ChunksRotation times a value from this range.</summary>
    public const float SpinDraw = 5f;

    /// <summary>The intact model.</summary>
    public MeshRenderer? fullBody;

    /// <summary>The intact model's collider.</summary>
    public Collider? mainCollider;

    /// <summary>Objects hidden when the prop breaks.</summary>
    public List<SceneObject> partsToDisable = new();

    /// <summary>The prepared pieces, inactive until the break.</summary>
    public List<SceneObject> parts = new();

    /// <summary>Push given to each piece, backwards along its own forward axis.</summary>
    public float ExplosionForce = 200f;

    /// <summary>Spin given to each piece.</summary>
    public float ChunksRotation = 20f;

    /// <summary>Remove the prop (pieces and all) <see cref="destroyDelay"/> seconds after the break.</summary>
    public bool DestroyAftertime;

    public float destroyDelay;

    public ClipType audioClip = ClipType.ObjectBreak;

    /// <summary>The prop can still break.</summary>
    public bool _canInteract = true;

    /// <summary>Breaks once and sounds once; the direction is not used.</summary>
    public void Interact(Vector3 direction)
    {
        _ = direction;
        if (!_canInteract)
            return;
        Break();
        PropReactions.PlaySound(audioClip);
        _canInteract = false;
    }

    private void Break()
    {
        if (fullBody is not null)
            fullBody.Enabled = false;
        if (mainCollider is not null)
            mainCollider.Enabled = false;
        Tweens.Kill(Transform);
        foreach (var part in partsToDisable)
        {
            if (!part.IsDestroyed)
                part.SetActive(false);
        }
        var random = Runtime.Random;
        foreach (var piece in parts)
        {
            if (piece.IsDestroyed)
                continue;
            if (piece.GetComponent<MeshCollider>() is null)
            {
                var collider = piece.AddComponent<MeshCollider>();
                collider.Convex = true;
                collider.Mesh = piece.GetComponent<MeshRenderer>()?.Mesh;
            }
            var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
            // Pieces are thin and spin fast: without continuous collision an edge can slip through the ground.
            body.AlwaysContinuous = true;
            piece.SetActive(true);
            var t = piece.Transform;
            body.AddRelativeForce(new Vector3(0f, 0f, -ExplosionForce), ForceMode.Force);
            body.AddTorque(t.Forward * (-ChunksRotation * random.Range(-SpinDraw, SpinDraw)), ForceMode.Force);
            body.AddTorque(t.Right * (-ChunksRotation * random.Range(-SpinDraw, SpinDraw)), ForceMode.Force);
        }
        if (DestroyAftertime)
            SceneObject.Destroy(destroyDelay);
    }
}
