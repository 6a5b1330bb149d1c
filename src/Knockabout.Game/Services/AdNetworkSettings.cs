namespace Knockabout.Game.Services;

/// <summary>
/// How the simulated ad network behaves. Rates are chances from 0 to 1, drawn per request from
/// the run's seeded random numbers; times are real seconds.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Shortest and longest time a load takes before the network answers.</summary>
    public float MinLoadSeconds { get; init; } = 0.5f;
    public float MaxLoadSeconds { get; init; } = 2f;

    /// <summary>Chance that a load brings an ad (else "no fill").</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Chance that a shown ad fails to display.</summary>
    public float DisplayFailRate { get; init; }

    /// <summary>Chance that an event is reported twice.</summary>
    public float DuplicateCallbackRate { get; init; }

    /// <summary>No network at all: nothing starts, nothing loads.</summary>
    public bool NoNetwork { get; init; }

    /// <summary>The rewarded ad reports its reward after its close instead of when its countdown ends.</summary>
    public bool RewardAfterClose { get; init; }

    /// <summary>The countdown of a full-screen ad.</summary>
    public float AdSeconds { get; init; } = 5f;

    /// <summary>The user is where privacy consent is required.</summary>
    public bool GdprRegion { get; init; }

    /// <summary>The answer the consent flow gives without asking (true: consent); null shows its dialog.</summary>
    public bool? ConsentAnswer { get; init; }

    /// <summary>Seconds the networks take to start.</summary>
    public float StartSeconds { get; init; } = 0.3f;
}
