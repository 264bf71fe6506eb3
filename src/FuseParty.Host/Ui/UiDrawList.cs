namespace FuseParty.Host.Ui;

/// <summary>
/// The commands of one built frame, in drawing order (first drawn first). The canvas reuses one list,
/// so a frame builds without allocating once the list has grown to its working size.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[128];

    public int Count { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawCommand> Commands => new(_items, 0, Count);

    /// <summary>The window size the list was built for.</summary>
    public float WindowWidth { get; private set; }
    public float WindowHeight { get; private set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; private set; }

    /// <summary>The letterboxed area of the reference layout inside the window.</summary>
    public UiPixelRect Viewport { get; private set; }

    internal void Begin(float windowWidth, float windowHeight, float scale, UiPixelRect viewport)
    {
        Count = 0;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Scale = scale;
        Viewport = viewport;
    }

    internal ref UiDrawCommand Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }
}
