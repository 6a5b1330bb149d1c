namespace Knockabout.Engine.Tweening;

/// <summary>A tween with no value: a delayed call (its callback is <c>OnComplete</c>) or an empty wait.</summary>
internal sealed class CallbackTween : Tween
{
    internal CallbackTween(float duration)
        : base(duration)
    {
    }

    private protected override void OnBegin()
    {
    }

    private protected override void Render(int previousLoop, bool silent)
    {
    }
}
