namespace FuseParty.Host.Ads;

/// <summary>The three kinds of advertisement the network places.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>The network's standard banner size, 320 by 50 density-independent points.</summary>
public sealed record AdSize(int Width, int Height)
{
    public static AdSize Banner { get; } = new(320, 50);
}

/// <summary>What a load asks for. The game asks for nothing in particular: no targeting, no extras.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>A load that failed, with the network's message.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>A show that failed, with the network's message.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward a rewarded advertisement grants when it has been watched to its end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
