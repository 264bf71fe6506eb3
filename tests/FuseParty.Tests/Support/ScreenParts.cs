using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Tests.Support;

/// <summary>
/// What a screen draws, part by part: each shown child of its card (or of the screen, without a card)
/// with the window rect that everything drawn for it covers, from the canvas's own draw list.
/// Shared by the layout tests of the screens and of the window.
/// </summary>
internal static class ScreenParts
{
    /// <summary>How far the focus mark reaches round a button, in reference units, as it is drawn.</summary>
    public const float FocusReach = 28f;

    /// <summary>Layers that cover a screen or hold its parts, not parts of it.</summary>
    private static readonly HashSet<string> Holders = ["Dim", "Panel", "Card", "TopBar", "Backdrop"];

    public sealed record Part(SceneObject Object, UiPixelRect Drawn, bool IsButton);

    private static readonly Lazy<Func<string, float, Vector2>?> WindowFont =
        new(() => FuseParty.Fonts.FontLibrary.WindowlessMeasurer(FuseParty.Fonts.FontLibrary.Rasterise()));

    /// <summary>Measures texts as the window does, with the system's font; null where the machine has none.</summary>
    public static Func<string, float, Vector2>? WindowTextMeasurer => WindowFont.Value;

    /// <summary>The card of a screen: its panel where it has one, else the screen itself.</summary>
    public static SceneObject CardOf(SceneObject screen) => screen.Find("Panel") is { ActiveInHierarchy: true } panel ? panel : screen;

    public static List<Part> Of(UiCanvas canvas, int width, int height, SceneObject card, params SceneObject[] more)
    {
        var list = canvas.BuildDrawList(width, height);
        var owners = new List<SceneObject>();
        for (var i = 0; i < card.Transform.ChildCount; i++)
        {
            var child = card.Transform.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && !Holders.Contains(child.Name))
            {
                owners.Add(child);
            }
        }
        owners.AddRange(more.Where(o => o.ActiveInHierarchy));
        var drawn = new Dictionary<SceneObject, UiPixelRect>();
        foreach (var command in list.Commands)
        {
            if (command.Source is not Component source)
            {
                continue;
            }
            var owner = owners.FirstOrDefault(o => IsUnder(source.SceneObject, o));
            if (owner is null || command.Rect.Width <= 0f || command.Rect.Height <= 0f)
            {
                continue;
            }
            drawn[owner] = drawn.TryGetValue(owner, out var had) ? Union(had, command.Rect) : command.Rect;
        }
        return drawn.Select(d => new Part(d.Key, d.Value, d.Key.GetComponent<UiButton>() is { Focusable: true })).ToList();
    }

    /// <summary>Every pair of parts that overlap, a button's focus mark included, as "A / B" names.</summary>
    public static List<string> Overlaps(IReadOnlyList<Part> parts, float focusReachPixels)
    {
        var found = new List<string>();
        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = 0; j < parts.Count; j++)
            {
                if (i == j)
                {
                    continue;
                }
                var a = parts[i].Drawn;
                if (parts[i].IsButton)
                {
                    a = Grow(a, focusReachPixels);
                }
                else if (j < i)
                {
                    continue;
                }
                var b = parts[j].Drawn;
                if (Overlap(a, b))
                {
                    found.Add($"{parts[i].Object.Name} {Show(a)} / {parts[j].Object.Name} {Show(b)}");
                }
            }
        }
        return found;
    }

    public static bool Overlap(UiPixelRect a, UiPixelRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    public static UiPixelRect Grow(UiPixelRect r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    public static string Show(UiPixelRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static bool IsUnder(SceneObject obj, SceneObject owner)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, owner))
            {
                return true;
            }
        }
        return false;
    }

    private static UiPixelRect Union(UiPixelRect a, UiPixelRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new UiPixelRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
