namespace FuseParty.Host.Ads;

/// <summary>Where an advertisement object is in its life.</summary>
public enum AdState
{
    New,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Closed,
}
