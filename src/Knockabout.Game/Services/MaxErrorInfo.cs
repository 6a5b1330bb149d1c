namespace Knockabout.Game.Services;

/// <summary>Why the mediation network could not load or show an ad.</summary>
public sealed record MaxErrorInfo(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
