using FuseParty.Host.Stores;

namespace FuseParty.Game.Services;

/// <summary>The packaged reminder texts.</summary>
public sealed class PushNotificationMessages
{
    public const string ASSET_PATH = "TextAsset/Notifications/PushNotificationMessages";

    public PushNotificationProperty pushNotificationProperty = new();

    /// <summary>Reads the packaged asset's JSON; a missing property reads as empty lists.</summary>
    public static PushNotificationMessages FromJson(string json) =>
        JsonMapper.FromJson<PushNotificationMessages>(json) ?? new PushNotificationMessages();
}
