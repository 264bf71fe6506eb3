using FuseParty.Game.Services;
using FuseParty.Host.Stores;

namespace FuseParty.Tests.Support;

/// <summary>App lists for the cross-promotion tests, and whether the panel is on screen.</summary>
internal static class CrossPromotionApps
{
    public static string Record(int i, string? url = null, string? video = null) =>
        $"{{\"Platform\":1,\"Package\":\"com.example.game{i}\",\"Title\":\"Game {i}\",\"Description\":\"d\",\"URL\":\"{url ?? $"https://example.com/game{i}"}\",\"VideoURL\":\"{video ?? $"https://example.com/game{i}.mp4"}\"}}";

    /// <summary>A reply of the server: a JSON array of <paramref name="count"/> apps.</summary>
    public static string Reply(int count) => "[" + string.Join(",", Enumerable.Range(0, count).Select(i => Record(i))) + "]";

    public static B_Apps List(int count) => JsonMapper.FromJson<B_Apps>("{\"apps\":" + Reply(count) + "}")!;

    public static bool CPVideoShown(this SDKController sdk) => sdk.cpVideo is { SceneObject.ActiveInHierarchy: true };
}
