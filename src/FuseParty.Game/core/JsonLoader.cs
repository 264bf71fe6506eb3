using System.Text.Json;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Core;

/// <summary>Reads the stage table once at start-up.</summary>
public sealed class JsonLoader : Component
{
    public const string STAGE_PATH = "TextAsset/Stage/Main";

    /// <summary>Exit code of a start-up stopped by a stage table the game cannot build stages from.</summary>
    public const int BadTableExitCode = 4;

    public static JsonLoader? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<JsonLoader?> _instance = new();

    public StageJson[] stageJson = NewEmptyTable();

    /// <summary>True when the table stopped start-up; the loading after it must not run on the empty table.</summary>
    public bool Stopped { get; private set; }

    protected override void OnCreated()
    {
        GameInstances.Register(this);
        // The JSON reader builds its metadata for a type on first use, which takes longer than a frame
        // may last while the loading text moves. A throwaway read on a worker thread pays for it early;
        // it touches no game state, and the reader's caches are safe to share between threads.
        _ = Task.Run(() => JsonParser.FromJson<StageJson>("{\"Stage\":[{\"stage\":0,\"star\":[0,0,0]}]}"));
    }

    /// <summary>The stage table of this loader's scene, wrapped as the reader takes it.</summary>
    public string LoadJson() => "{\"Stage\":" + (Scene.Assets.LoadText(STAGE_PATH)?.Text ?? string.Empty) + "}";

    /// <summary>
    /// Reads the table. The stage builder indexes fixed arrays of copies, arenas and spawn places with
    /// these values, so a table it cannot use stops start-up here with the row and field named,
    /// rather than failing later in the middle of a stage.
    /// </summary>
    public void Init()
    {
        StageJson[] rows;
        try
        {
            rows = JsonParser.FromJson<StageJson>(LoadJson());
        }
        catch (JsonException ex)
        {
            Stop($"The stage table \"{STAGE_PATH}\" cannot be read: {ex.Message}");
            return;
        }
        var problem = StageTableCheck.FindProblem(rows);
        if (problem is not null)
        {
            Stop($"The stage table \"{STAGE_PATH}\" is not usable: {problem}");
            return;
        }
        stageJson = rows;
    }

    private void Stop(string message)
    {
        Stopped = true;
        Scene.Log.Error(message);
        Scene.App.Fail(message, BadTableExitCode);
    }

    private static StageJson[] NewEmptyTable()
    {
        var rows = new StageJson[20];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = new StageJson();
        }
        return rows;
    }
}
