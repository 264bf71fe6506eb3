namespace FuseParty.Host.Ads;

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
