namespace FuseParty.Host.Ads;

/// <summary>A game the house advertisements promote: its name, a line about it and the http or https address its button opens.</summary>
public sealed record HousePromotion(string Title, string Tagline, string Address);
