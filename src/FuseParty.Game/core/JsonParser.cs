using FuseParty.Host.Stores;

namespace FuseParty.Game.Core;

/// <summary>Reads a top-level JSON array into records by wrapping it in an object with one member, "Stage".</summary>
public static class JsonParser
{
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonMapper.FromJson<Wrapper<T>>(json);
        return wrapper?.Stage ?? throw new System.Text.Json.JsonException("the stage table has no \"Stage\" array");
    }

    public static string ToJson<T>(T[] arr) => ToJson(arr, false);

    public static string ToJson<T>(T[] arr, bool prettyPrinted) => JsonMapper.ToJson(new Wrapper<T> { Stage = arr }, prettyPrinted);

    public sealed class Wrapper<T>
    {
        public T[]? Stage;
    }
}
