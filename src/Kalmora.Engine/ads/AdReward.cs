namespace Kalmora.Platform;

/// <summary>What a watched rewarded video grants, as the ad unit is set up: a label and an amount.</summary>
public readonly record struct AdReward(string Label, int Amount);
