using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Core;

/// <summary>
/// The stage builder: loads the contestant, bomb, arena and tunnel templates once, keeps fixed pools
/// of copies for the whole run and builds a stage from its table row by showing, moving and
/// configuring them. The round controller half lives in StageLoader.Rounds.cs.
/// </summary>
public sealed partial class StageLoader : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string CHAR_PATH = "Prefabs/Characters/";
    public const string BOMB_PATH = "Prefabs/Bombs/";
    public const string ENVI_PATH = "Prefabs/Environments/";
    public const int MAX_STAGE = GameManager.MAX_STAGE;
    public const int MAX_PLAYER = 12;

    private static readonly Vector4[] LightColours =
    {
        Material.Rgb(120, 152, 148),
        Material.Rgb(102, 102, 102),
        Material.Rgb(207, 117, 13),
    };

    public static StageLoader? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<StageLoader?> _instance = new();

    public GameManager? gameManager;
    public JsonLoader? jsonLoader;
    public StageJson? stageJson;
    public TunnelPipe? tP;
    public SceneLight? lights;
    public List<int> temp = new();
    public SceneObject?[] character = new SceneObject?[2];
    public SceneObject?[] bombType = new SceneObject?[4];
    public SceneObject?[] environment = new SceneObject?[2];
    public SceneObject? tunnel;
    public List<SceneObject> player = new();
    public List<SceneObject> ai = new();
    public List<SceneObject> bomb = new();
    public int[] star = new int[3];
    public int bombTimer;
    public int currBomb;
    public int totalBomb;
    public int currEnvi;
    public int totalPlayer;
    public int totalAI;
    public List<int> randomArray = new();
    public Vector3[] spawnPoint = new Vector3[MAX_PLAYER];
    public Quaternion[] spawnPointRot = new Quaternion[MAX_PLAYER];
    public int[] currHoldBomb = new int[2];
    public List<SceneObject> usedPlayer = new(MAX_PLAYER);
    public List<Character> holdusedPlayer = new(MAX_PLAYER);
    public List<int> die = new(2);
    public int level;
    public int tempLight;

    private SceneObject? _loaded;
    private StageReplays? _replays;

    /// <summary>Every stage of single play is kept as a replay from its build to its end.</summary>
    public StageReplays Replays => _replays ??= new StageReplays(Scene, () => Handed);

    protected override void OnCreated() => GameInstances.Register(this);

    public IEnumerator<FrameWait> Preload()
    {
        // Handed in by the composition; a stage loader made on its own finds its partners.
        gameManager ??= Handed.Game;
        jsonLoader ??= Handed.Json;

        string[] templates =
        {
            CHAR_PATH + "Character_1", CHAR_PATH + "Character_2",
            BOMB_PATH + "Bomb", BOMB_PATH + "Durian", BOMB_PATH + "Dynamite", BOMB_PATH + "Rafflesia",
        };
        for (var i = 0; i < templates.Length; i++)
        {
            yield return StartTask(PreLoader.LoadItem(templates[i], Store));
            if (i < 2)
            {
                character[i] = _loaded;
            }
            else
            {
                bombType[i - 2] = _loaded;
            }
        }

        yield return StartTask(PreLoader.Load(ENVI_PATH + "Environments_Alley", Store, Handed));
        environment[0] = _loaded;
        environment[0]?.SetActive(false);
        yield return StartTask(PreLoader.Load(ENVI_PATH + "Environments_Backyard", Store, Handed));
        environment[1] = _loaded;
        environment[1]?.SetActive(false);
        yield return StartTask(PreLoader.Load(ENVI_PATH + "Tunnel", Store, Handed));
        tunnel = _loaded;

        tP = tunnel?.GetComponentInChildren<TunnelPipe>();
        tP?.Init();

        InsBomb();
        InsCharacter();
        LoadFirst();
    }

    private void Store(SceneObject? loaded) => _loaded = loaded;

    public void InsBomb()
    {
        foreach (var template in bombType)
        {
            for (var copy = 0; copy < 2; copy++)
            {
                if (template is not null)
                {
                    var made = Handed.Copy(Scene, template);
                    if (made.GetComponent<Ball>() is { } ball)
                    {
                        ball.stageLoader = this;
                        ball.gameManager = gameManager;
                    }
                    bomb.Add(made);
                }
            }
        }
        foreach (var b in bomb)
        {
            b.SetActive(false);
        }
    }

    public void InsCharacter()
    {
        for (var i = 0; i < 4 && character[0] is not null; i++)
        {
            var c = Handed.Copy(Scene, character[0]!);
            HandPartners(c);
            player.Add(c);
            c.SetActive(false);
        }
        for (var i = 0; i < 10 && character[1] is not null; i++)
        {
            var c = Handed.Copy(Scene, character[1]!);
            HandPartners(c);
            ai.Add(c);
            c.SetActive(false);
        }
    }

    /// <summary>A contestant copy's thrower gets its partners from the builder that made it.</summary>
    private void HandPartners(SceneObject contestant) => contestant.GetComponentInChildren<Thrower>()?.TakePartners(this, gameManager);

    /// <summary>The arena of the latest stage behind the main menu, without contestants.</summary>
    public void LoadFirst()
    {
        SetSpawnPoint();
        SetSpawnRotation();
        level = gameManager!.GetLatestStage();
        LookUpRow(level);
        SetArena();
    }

    public void LoadStage()
    {
        ResetCharacter();
        gameManager!.ResetStage();
        level = gameManager.level;
        LookUpRow(level);
        Build();
        Handed.Ui.UITutorial?.SetActive(true);
    }

    public void LoadStage(int lev)
    {
        Replays.Begin(ReplayKind.ChosenStage, lev, gameManager!.extraHealth, CarriedState());
        ResetCharacter();
        gameManager!.ResetStage();
        gameManager.level = lev;
        level = lev;
        LookUpRow(lev);
        Build();
        SetRound();
        var ui = Handed.Ui;
        ui.UITutorial?.SetActive(true);
        ui.UIStage?.SetActive(false);
        ui.SetUIState(UISTATE.GAMEPLAY);
    }

    public StageJson GetRandomStage() => jsonLoader!.stageJson[RandomRowIndex()];

    /// <summary>One of the first fifty rows, uniformly: every stage from the fiftieth on plays one.</summary>
    private int RandomRowIndex() => Scene.Random.Range(0, MAX_STAGE);

    public void RandomLight()
    {
        if (tempLight != 3)
        {
            tempLight++;
            return;
        }
        var k = Scene.Random.Range(0, 3);
        KeepFirstLight();
        if (lights is not null)
        {
            lights.Color = LightColours[k];
        }
    }

    public void SetSpawnPoint()
    {
        for (var i = 0; i < MAX_PLAYER; i++)
        {
            spawnPoint[i] = SpawnRing.Position(i);
        }
    }

    public void SetSpawnRotation()
    {
        for (var i = 0; i < MAX_PLAYER; i++)
        {
            spawnPointRot[i] = Transform.Yaw(SpawnRing.AngleDegrees(i));
        }
    }

    public void SetStar()
    {
        for (var i = 0; i < 3; i++)
        {
            star[i] = stageJson!.star[i];
        }
    }

    public void SetArena()
    {
        environment[currEnvi]?.SetActive(false);
        currEnvi = stageJson!.typeArena - 1;
        environment[currEnvi]?.SetActive(true);
    }

    public void SetCharacter()
    {
        RandomArray();
        totalAI = stageJson!.totalAI;
        totalPlayer = stageJson.totalPlayer;
        for (var i = 0; i < totalPlayer; i++)
        {
            var c = player[i];
            var p = randomArray[0];
            Place(c, p);
            var character = c.GetComponentInChildren<Character>()!;
            character.isPlayer = true;
            // Health first: a contestant shown with health 2 shows its shield.
            character.health = gameManager!.extraHealth ? 2 : 1;
            c.SetActive(true);
            randomArray.RemoveAt(0);
            usedPlayer.Add(c);
            gameManager.currPlayer += 1;
        }
        for (var i = 0; i < totalAI; i++)
        {
            var c = ai[i];
            c.SetActive(true);
            Place(c, randomArray[0]);
            c.GetComponentInChildren<Character>()!.health = 1;
            randomArray.RemoveAt(0);
            usedPlayer.Add(c);
            gameManager!.currAI += 1;
        }
        gameManager!.RewardAdsExtraHealth(false);
    }

    /// <summary>
    /// Shuffles the places. The draw's bound is one short of the list, so the last remaining entry is
    /// never drawn while others remain: place 11 always comes last.
    /// </summary>
    public void RandomArray()
    {
        for (var i = 0; i < MAX_PLAYER; i++)
        {
            temp.Add(i);
        }
        for (var n = 0; n < MAX_PLAYER; n++)
        {
            var j = Scene.Random.Range(0, temp.Count - 1);
            randomArray.Add(temp[j]);
            temp.RemoveAt(j);
        }
    }

    public void SetBomb()
    {
        if (bomb.Count > currBomb)
        {
            bomb[currBomb].SetActive(false);
        }
        if (currBomb != 0 && bomb.Count > currBomb - 1)
        {
            bomb[currBomb - 1].SetActive(false);
        }
        currBomb = (stageJson!.typeBomb * 2) - 1;
    }

    public void ResetCharacter()
    {
        // Clearing the stage away knocks nobody out: hiding a computer copy adds a point, as every
        // hiding does, so the score the stage ended with is put back. The result is then rated the
        // same whether it comes up before or after the contestants are cleared.
        var score = gameManager?.currScore ?? 0;
        Handed.Resources.ResetCrater();
        randomArray.Clear();
        usedPlayer.Clear();
        holdusedPlayer.Clear();
        foreach (var p in player)
        {
            p.SetActive(false);
        }
        foreach (var a in ai)
        {
            a.SetActive(false);
        }
        if (gameManager is not null)
        {
            gameManager.currScore = score;
        }
    }

    public void SetIndexCharacter()
    {
        for (var i = 0; i < usedPlayer.Count; i++)
        {
            var c = usedPlayer[i].GetComponentInChildren<Character>()!;
            c.isDone = false;
            c.currIndex = i;
            c.isCarrying = false;
            holdusedPlayer.Add(c);
        }
    }

    private void Build()
    {
        PlaceRow();
        TraceStage();
    }

    /// <summary>Everything a build does from the row looked up: light, places, stars, arena, contestants, bombs.</summary>
    private void PlaceRow()
    {
        gameManager!.TakeAssists();
        RandomLight();
        SetSpawnPoint();
        SetSpawnRotation();
        SetStar();
        SetArena();
        SetCharacter();
        SetBomb();
    }

    private void LookUpRow(int n)
    {
        stageJson = null;
        // Stages 1 to 49 have their own rows; the fiftieth, like every later one, draws.
        LastRowIndex = n < MAX_STAGE ? n - 1 : RandomRowIndex();
        stageJson = jsonLoader!.stageJson[LastRowIndex];
    }

    /// <summary>Index of the table row the last lookup used (for traces).</summary>
    public int LastRowIndex { get; private set; }

    private void Place(SceneObject c, int p)
    {
        c.Transform.Position = spawnPoint[p];
        c.Transform.Rotation = spawnPointRot[p];
    }

    private void TraceStage()
    {
        var trace = gameManager?.Trace;
        trace?.Begin("stage").Add("level", level).Add("row", LastRowIndex).Add("players", stageJson!.totalPlayer)
            .Add("ai", stageJson.totalAI).Add("bomb", stageJson.typeBomb).Add("arena", stageJson.typeArena)
            .Add("thresholds", stageJson.star).End();
        TraceAssists();
    }

    /// <summary>A stage played with assists says so; without any the trace stays as it always was.</summary>
    private void TraceAssists()
    {
        if (gameManager is { Trace: { } trace, ActiveAssists: not Assists.None } game)
        {
            trace.Begin("assists").Add("flags", (int)game.ActiveAssists).End();
        }
    }
}
