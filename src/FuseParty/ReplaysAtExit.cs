using FuseParty.Game.Core;

namespace FuseParty;

/// <summary>A stage or match still under way when the program ends was left: its replay is kept, and the end waits for the shelf.</summary>
internal static class ReplaysAtExit
{
    public static void Keep()
    {
        if (StageLoader.Instance?.Replays is not { } replays)
        {
            return;
        }
        replays.End(string.Empty);
        if (replays.Shelf?.WaitForWrites(TimeSpan.FromSeconds(10)) == false)
        {
            Console.Error.WriteLine($"FuseParty: the replays were still being written to {replays.Shelf.Folder} when the game ended.");
        }
    }
}
