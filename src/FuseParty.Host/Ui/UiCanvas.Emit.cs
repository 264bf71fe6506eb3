using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>The canvas's draw commands: sprites, texts and the focus mark, in window pixels.</summary>
public sealed partial class UiCanvas
{
    internal void EmitSprite(UiDrawList list, Sprite sprite, Vector4 tint, in UiLayoutNode node, object source)
    {
        var unitScale = MathF.Min(MathF.Abs(node.Scale.X), MathF.Abs(node.Scale.Y));
        for (var i = 0; i < sprite.LayerCount; i++)
        {
            var layer = sprite.GetLayer(i);
            var inset = new Vector2(layer.Inset) * node.Scale;
            var offset = layer.Offset * node.Scale;
            ref var command = ref list.Add();
            command.Kind = UiDrawKind.Shape;
            command.Shape = layer.Shape;
            command.Rect = ToPixels(node.Min + inset + offset, node.Max - inset + offset);
            command.Color = Fade(layer.Fill * tint, node.Alpha);
            command.HasGradient = layer.GradientBottom.HasValue;
            command.GradientBottom = layer.GradientBottom.HasValue ? Fade(layer.GradientBottom.GetValueOrDefault() * tint, node.Alpha) : command.Color;
            command.OutlineColor = Fade(layer.OutlineColor * tint, node.Alpha);
            command.OutlineWidth = layer.OutlineWidth * unitScale * _pixelsPerUnit;
            command.CornerRadius = layer.CornerRadius * unitScale * _pixelsPerUnit;
            command.Points = layer.Points;
            command.InnerRatio = layer.InnerRatio;
            command.Turn = layer.Turn;
            command.Sweep = layer.Sweep;
            command.Source = source;
        }
    }

    /// <summary>A picture drawn from a video player's current frame; the window looks the pixels up through <see cref="UiDrawCommand.Source"/>.</summary>
    internal void EmitPicture(UiDrawList list, Video.VideoPlayer player, Vector4 tint, in UiLayoutNode node)
    {
        ref var command = ref list.Add();
        command.Kind = UiDrawKind.Picture;
        command.Rect = ToPixels(node.Min, node.Max);
        command.Color = Fade(tint, node.Alpha);
        command.Source = player;
    }

    internal void EmitText(UiDrawList list, UiText text, in UiLayoutNode node)
    {
        var box = ToPixels(node.Min, node.Max);
        var sizePixels = text.FontSize * MathF.Abs(node.Scale.Y) * _pixelsPerUnit;
        var measured = text.Measure(this, sizePixels);
        if (text.ShrinkToFit && measured.X > box.Width && measured.X > 0f)
        {
            var fit = box.Width / measured.X;
            sizePixels *= fit;
            measured *= fit;
        }
        sizePixels = GrownSize(text, box, sizePixels, ref measured);
        var x = text.HorizontalAlign switch
        {
            HorizontalAlign.Left => box.X,
            HorizontalAlign.Right => box.Right - measured.X,
            _ => box.X + ((box.Width - measured.X) * 0.5f),
        };
        var y = text.VerticalAlign switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Bottom - measured.Y,
            _ => box.Y + ((box.Height - measured.Y) * 0.5f),
        };
        if (text.ShadowColor.W > 0f)
        {
            var shadow = text.ShadowOffset * node.Scale * _pixelsPerUnit;
            AddText(list, text, new UiPixelRect(x + shadow.X, y - shadow.Y, measured.X, measured.Y), sizePixels, Fade(text.ShadowColor, node.Alpha));
        }
        AddText(list, text, new UiPixelRect(x, y, measured.X, measured.Y), sizePixels, Fade(text.Color, node.Alpha));
    }

    private static void AddText(UiDrawList list, UiText text, UiPixelRect rect, float sizePixels, Vector4 color)
    {
        ref var command = ref list.Add();
        command.Kind = UiDrawKind.Text;
        command.Rect = rect;
        command.Color = color;
        command.Text = text.Text;
        command.FontSize = sizePixels;
        command.HorizontalAlign = text.HorizontalAlign;
        command.VerticalAlign = text.VerticalAlign;
        command.Source = text;
    }

    /// <summary>
    /// The size a text of <paramref name="sizePixels"/> draws at with the player's text size: larger by
    /// <see cref="TextScale"/>, but no larger than its rect holds (its width and its height), and never
    /// smaller than it was; <paramref name="measured"/> becomes its box where it grows. At a scale of 1
    /// nothing is measured and the size stays as it is.
    /// </summary>
    private float GrownSize(UiText text, UiPixelRect box, float sizePixels, ref Vector2 measured)
    {
        if (TextScale <= 1f || !text.FollowsTextScale || sizePixels <= 0f)
        {
            return sizePixels;
        }
        var grown = sizePixels * TextScale;
        var room = new Vector2(box.Width, box.Height);
        if (!text.TryGrown(grown, room, out var size, out var large))
        {
            size = grown;
            large = MeasureText(text.Text, size);
            // A line's spacing does not grow with the size, so one fit can leave a hair over: fit again
            // from the new measure, a few times at most.
            for (var i = 0; i < 3 && (large.X > room.X || large.Y > room.Y); i++)
            {
                var fit = MathF.Min(large.X > 0f ? room.X / large.X : 1f, large.Y > 0f ? room.Y / large.Y : 1f);
                size *= fit;
                large = MeasureText(text.Text, size);
            }
            text.KeepGrown(grown, room, size, large);
        }
        if (size <= sizePixels)
        {
            return sizePixels;
        }
        measured = large;
        return size;
    }

    /// <summary>Drawn as a button would be under the pointer: hovered, or focused with the mark showing.</summary>
    internal bool IsHighlighted(UiButton button) =>
        ReferenceEquals(HoveredButton, button) || (Focus.MarkShown && ReferenceEquals(Focus.Focused, button));

    /// <summary>The focused text field's caret: a thin bar after the character before it, in the label's ink.</summary>
    private void EmitCaret()
    {
        if (_topScreen < 0 || Focus.Focused is not { } focused || focused.SceneObject.GetComponent<UiTextField>() is not { Label: { } label } field
            || !field.CaretVisible(Scene.Clock.RealTime))
        {
            return;
        }
        for (var i = _topScreen; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (!ReferenceEquals(node.Object, label.SceneObject) || node.Alpha <= 0f)
            {
                continue;
            }
            var box = ToPixels(node.Min, node.Max);
            var sizePixels = label.FontSize * MathF.Abs(node.Scale.Y) * _pixelsPerUnit;
            var (caret, full) = field.CaretOffset(this, sizePixels);
            if (label.ShrinkToFit && full > box.Width && full > 0f)
            {
                // The label draws smaller to fit; the caret follows it.
                var fit = box.Width / full;
                sizePixels *= fit;
                caret *= fit;
                full *= fit;
            }
            var measured = new Vector2(full, sizePixels);
            var grown = GrownSize(label, box, sizePixels, ref measured);
            if (grown > sizePixels)
            {
                // The label draws larger for the player's text size; the caret follows it too.
                caret *= grown / sizePixels;
                full *= grown / sizePixels;
                sizePixels = grown;
            }
            var left = label.HorizontalAlign switch
            {
                HorizontalAlign.Left => box.X,
                HorizontalAlign.Right => box.Right - full,
                _ => box.X + ((box.Width - full) * 0.5f),
            };
            var width = MathF.Max(2f, sizePixels * 0.07f);
            ref var command = ref _drawList.Add();
            command.Kind = UiDrawKind.Shape;
            command.Shape = SpriteShape.Rectangle;
            command.Rect = new UiPixelRect(left + caret, box.Y + ((box.Height - sizePixels) * 0.5f), width, sizePixels);
            command.Color = Fade(field.CaretColor, node.Alpha);
            command.Source = field;
            return;
        }
    }

    private void EmitFocusMark()
    {
        if (!Focus.MarkShown || Focus.Focused is not { } focused || _topScreen < 0)
        {
            return;
        }
        // Only on the topmost screen: a handler may have covered the focused button since the last tick.
        for (var i = _topScreen; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (ReferenceEquals(node.Object, focused.SceneObject) && node.Alpha > 0f)
            {
                // The white tint keeps the mark's own colours, and the node's alpha and scale make
                // it fade and grow with the button.
                EmitSprite(_drawList, Focus.MarkFor(focused), Vector4.One, node, Focus);
                return;
            }
        }
    }

    /// <summary>
    /// Scales only W; the colour channels are not premultiplied.
    /// </summary>
    private static Vector4 Fade(Vector4 color, float alpha) => color with { W = color.W * alpha };
}
