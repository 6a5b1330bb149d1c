namespace Knockabout.Game.Services;

/// <summary>What the mediation network reports when it has started: whether the user is where consent is required, and what the user decided.</summary>
public sealed record MaxSdkConfiguration(bool IsGdprRegion, bool HasConsentDecision, bool HasUserConsent);
