/*
 * Covers the host services that sit beside the scene: asset lookup, JSON mapping, seeded random
 * numbers, the log file and injected input. The asset, JSON and random tests use those classes
 * directly, without a host. The log and input tests each create their own TestHost, because they
 * depend on its data folder or on stepping its frames.
 */
using System.Numerics;
using FuseParty.Host.Audio;
using FuseParty.Host.Logging;
using FuseParty.Host.Random;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class StoreTests
{
    [Fact]
    public void TheAssetStoreFindsAnAssetOnlyByItsPathAndItsKindAndBuildsItOnce()
    {
        var store = new AssetStore();
        // Counts runs of the factory. Registration alone does not need to build anything; two
        // loads of the same path must share one build and one object.
        var builds = 0;
        store.RegisterTemplate("Prefabs/Bomb", () =>
        {
            builds++;
            return new SceneObject("Bomb");
        });
        store.RegisterAudio("Sounds/Bomb", () => new AudioClip("boom", Array.Empty<byte>(), 1));
        store.RegisterMaterial("Materials/Pointer1", () => new Material("p", Vector4.One));
        store.RegisterText("TextAsset/Stage/Main", () => "[]");

        Assert.Same(store.LoadTemplate("Prefabs/Bomb"), store.LoadTemplate("Prefabs/Bomb"));
        Assert.Equal(1, builds);
        // Kind, letter case and the missing extension all matter, and a lookup that does not match
        // gives null instead of throwing.
        Assert.Null(store.LoadAudio("Prefabs/Bomb"));
        Assert.Null(store.LoadTemplate("Sounds/Bomb"));
        Assert.Null(store.LoadTemplate("Prefabs/bomb"));
        Assert.Null(store.LoadTemplate("Prefabs/Bomb.prefab"));
        Assert.NotNull(store.LoadMaterial("Materials/Pointer1"));
        Assert.Equal("[]", store.LoadText("TextAsset/Stage/Main")!.Text);
        // A path is taken across kinds: "Sounds/Bomb" already belongs to an audio clip, so
        // registering text under it throws.
        Assert.Throws<InvalidOperationException>(() => store.RegisterText("Sounds/Bomb", () => ""));
    }

    /// <summary>
    /// Mixes lower-case fields with a property, so the mapper has to handle both kinds of member.
    /// </summary>
    public sealed class Row
    {
        public int stage;
        public int[] star = new int[3];
        public string Name { get; set; } = "";
    }

    public sealed class Table
    {
        public Row[]? Stage;
    }

    [Fact]
    public void JsonMapsMembersToFieldsByExactNameAndSkipsUnknownOnes()
    {
        // The second row differs from the members only in letter case ("Stage", "name"), so it
        // keeps 0 and the empty string. The nested "extra" value must be skipped without upsetting
        // what follows.
        var table = JsonMapper.FromJson<Table>("{\"Stage\":[{\"stage\":3,\"star\":[1,2,3],\"Name\":\"x\",\"extra\":{\"deep\":[1]}},{\"Stage\":9,\"name\":\"y\"}]}")!;
        Assert.Equal(2, table.Stage!.Length);
        Assert.Equal((3, "x"), (table.Stage[0].stage, table.Stage[0].Name));
        Assert.Equal(new[] { 1, 2, 3 }, table.Stage[0].star);
        Assert.Equal((0, ""), (table.Stage[1].stage, table.Stage[1].Name));

        var json = JsonMapper.ToJson(new Row { stage = 4, Name = "z" });
        // The exact text pins the member order and the compact form: Name comes first although it
        // is declared last.
        Assert.Equal("{\"Name\":\"z\",\"stage\":4,\"star\":[0,0,0]}", json);
        Assert.Null(JsonMapper.FromJson<Table>("{\"stage\":[]}")!.Stage);
    }

    [Fact]
    public void ASeedRepeatsTheDrawsAndTheRangesHoldTheirBounds()
    {
        // Both generators must make the same calls in the same order, since whole and fractional
        // draws alternate on each of them.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = a.Range(0, 12);
            Assert.Equal(n, b.Range(0, 12));
            seen.Add(n);
            var f = a.Range(0.5f, 1.5f);
            Assert.Equal(f, b.Range(0.5f, 1.5f));
            Assert.InRange(f, 0.5f, 1.5f);
        }
        // The upper bound of the integer range is excluded: 0 to 11 all turn up in 2000 draws and
        // 12 never does. An empty range such as (3, 3) returns its lower bound.
        Assert.Equal(Enumerable.Range(0, 12), seen.Order());
        Assert.Equal(3, a.Range(3, 3));
        Assert.Equal(2f, a.Range(2f, 2f));
    }

    [Fact]
    public void TheHostLogGoesToAFileInTheDataFolder()
    {
        using var t = new TestHost(writeLogFile: true);
        t.Scene.Log.Info("hello");
        t.Scene.Log.Warning("careful");
        t.Scene.Log.Error("broken");
        // The host is disposed before the file is read, so the test relies on the lines being on
        // disk by then and no earlier.
        t.Host.Dispose();

        var lines = File.ReadAllLines(Path.Combine(t.DataDir, "fuseparty.log"));
        Assert.Equal(new[] { "Info: hello", "Warning: careful", "Error: broken" }, lines);
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, t.Log.Lines.Select(l => l.Level));
    }

    [Fact]
    public void InjectedInputIsSeenForExactlyOneFrame()
    {
        using var t = new TestHost();
        t.Host.InjectPointerPress(new Vector2(3, 4));
        t.Host.InjectBack();
        // Injection is queued: nothing shows until the next StepFrame, and the step after that
        // clears the press again.
        Assert.False(t.Scene.Input.PointerPressed);
        t.Host.StepFrame();
        Assert.True(t.Scene.Input.PointerPressed);
        Assert.True(t.Scene.Input.BackPressed);
        Assert.Equal(new Vector2(3, 4), t.Scene.Input.PointerPosition);
        t.Host.StepFrame();
        Assert.False(t.Scene.Input.PointerPressed);
        Assert.False(t.Scene.Input.BackPressed);
    }
}
