namespace Knockabout.Game.Services;

/// <summary>What an app-open impression earned: <see cref="Value"/> in millionths of <see cref="CurrencyCode"/>, and how exact the figure is.</summary>
public sealed record AdmobAdValue(long Value, string CurrencyCode, int Precision);
