using FuseParty.Host.Scene;

namespace FuseParty.Bot;

/// <summary>The bot the command line asked for, if any.</summary>
internal static class Bots
{
    public static IBot? For(ProgramOptions options, Scene scene, int seed)
    {
        if (!options.Autoplay)
        {
            return null;
        }
        if (options.WatchParty is not null)
        {
            // A watcher seats nobody: no bot player of its own, only the match lines.
            return new PartyBot(scene, seed, Console.Out, players: 0, options.Stages, OnlinePlan.From(options));
        }
        return options.Party is { } players
            ? new PartyBot(scene, seed, Console.Out, players, options.Stages, OnlinePlan.From(options))
            : new AutoPlayer(scene, seed, Console.Out, options.Stages);
    }
}
