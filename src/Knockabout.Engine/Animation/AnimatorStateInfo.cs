namespace Knockabout.Engine.Animation;

/// <summary>What a layer is playing: a snapshot for the caller.</summary>
/// <param name="NormalizedTime">Passes completed plus the fraction of the current one (held at 1 by a clip that does not loop, once ended).</param>
public readonly record struct AnimatorStateInfo(string Name, int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
