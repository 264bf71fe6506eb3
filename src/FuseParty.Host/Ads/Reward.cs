namespace FuseParty.Host.Ads;

/// <summary>The reward a rewarded advertisement grants when it has been watched to its end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
