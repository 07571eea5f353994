namespace Pastimes.Platform;

/// <summary>The advert service's game identifiers: one for the iPhone platform, one for every other.</summary>
public sealed record AdvertIds(string IPhone, string Other);
