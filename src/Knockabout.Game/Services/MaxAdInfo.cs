namespace Knockabout.Game.Services;

/// <summary>What the mediation network says about one ad: the network that filled it, its ad unit, its format label and what the impression earned.</summary>
/// <param name="Revenue">US dollars for this impression.</param>
public sealed record MaxAdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);
