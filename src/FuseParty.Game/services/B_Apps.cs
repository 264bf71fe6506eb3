using System.Text.Json.Serialization;

namespace FuseParty.Game.Services;

/// <summary>The cross-promotion list: the server's array of apps, kept under the key "apps".</summary>
public sealed class B_Apps
{
    [JsonInclude]
    private B_App?[]? apps = Array.Empty<B_App?>();

    /// <summary>False when the document's "apps" is not an array (a reply of "null" or an object).</summary>
    internal bool IsList => apps is not null;

    /// <summary>
    /// The apps of the list. A null element (a reply of "[null]") is left out here, so the choice
    /// rule never draws an app that is not there.
    /// </summary>
    [JsonIgnore]
    public B_App[] Apps
    {
        get
        {
            if (apps is null)
            {
                return Array.Empty<B_App>();
            }
            if (Array.IndexOf(apps, null) < 0)
            {
                return apps!;
            }
            apps = Array.FindAll(apps, a => a is not null);
            return apps!;
        }
    }
}
