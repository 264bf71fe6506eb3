/*
 * Sets up a headless host with one canvas so that UI tests can build a screen, show it, press it
 * and inspect what it draws. The static builders make objects that belong to no scene; a test
 * assembles its tree with them and then passes the root to Show. Input is only injected by the
 * press helpers and takes effect in the frame they step. CommandOf builds a fresh draw list on
 * every call, so it reflects the tree as it is at that moment.
 */
using System.Numerics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Tests.Ui;

/// <summary>A headless scene with one canvas, and small builders for screens placed under it.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Unique to the instance, so fixtures do not share stored data.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "fuseparty-ui-" + Guid.NewGuid().ToString("N"));

    public UiFixture()
    {
        // The fixed seed makes runs repeatable, and the log file is switched off because the tests
        // do not read one.
        Host = new HeadlessHost(new HostOptions { Seed = 7, DataDirectory = _dataDirectory, QuietConsole = true, WriteLogFile = false });
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<UiCanvas>();
        Host.Scene.Add(root);
    }

    public HeadlessHost Host { get; }
    public UiCanvas Canvas { get; }

    public static Vector4 Red => new(1, 0, 0, 1);
    public static Vector4 Green => new(0, 1, 0, 1);
    public static Vector4 Blue => new(0, 0, 1, 1);
    public static Vector4 Grey => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A full-screen object, built outside the scene; call <see cref="Show"/> to put it under the canvas.</summary>
    public static SceneObject Screen(string name)
    {
        var screen = new SceneObject(name);
        UiRect.Stretched(screen);
        return screen;
    }

    /// <summary>
    /// The position is the offset of the button's centre from the parent's centre in reference
    /// units, with y pointing up: (0, 300) is above the middle. Without a color the button is
    /// green.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 position, Vector2 size, Vector4? color = null)
    {
        var obj = new SceneObject(name, parent);
        UiRect.Centered(obj, position, size);
        var button = obj.AddComponent<UiButton>();
        button.Sprites = new ButtonSprites(Sprite.Rectangle(name + " normal", color ?? Green));
        return button;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 position, Vector2 size, Vector4 color)
    {
        var obj = new SceneObject(name, parent);
        UiRect.Centered(obj, position, size);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = Sprite.Rectangle(name, color);
        return image;
    }

    /// <summary>
    /// The tree becomes the last child of the canvas, so a screen shown later lies over the earlier
    /// ones.
    /// </summary>
    public SceneObject Show(SceneObject tree) => Host.Scene.Add(tree, Canvas.Transform);

    /// <summary>Presses the pointer at the button's centre and runs the frame that sees it.</summary>
    public void Press(UiButton button) => PressAt(Canvas.ButtonCenter(button));

    public void PressAt(Vector2 windowPoint)
    {
        // The press waits in the input until the next frame, so click handlers have run by the
        // time this returns.
        Host.InjectPointerPress(windowPoint);
        Host.StepFrame();
    }

    /// <summary>The first draw command made by <paramref name="source"/>.</summary>
    public UiDrawCommand CommandOf(object source, int width = 540, int height = 960)
    {
        // The default size is half the 1080 by 1920 reference, so rectangles come out at half
        // their reference units.
        var list = Canvas.BuildDrawList(width, height);
        for (var i = 0; i < list.Count; i++)
        {
            // Compared by reference, so equal-looking components are told apart. A source may make
            // several commands, and only the first is returned.
            if (ReferenceEquals(list[i].Source, source))
            {
                return list[i];
            }
        }
        // Throwing names the component that drew nothing, where a default command would only give
        // a confusing failure later.
        throw new InvalidOperationException($"{source} drew nothing.");
    }

    public void Dispose()
    {
        // The host goes first so that it no longer uses the directory when it is deleted. The
        // directory may never have been created, hence the check.
        Host.Dispose();
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }
}
