namespace Dezar.Engine.Ui;

/// <summary>
/// Sets the listed elements side by side, in list order, so that a list made from the content (a card per level)
/// needs no place of its own per entry: their pivots <see cref="Gap"/> apart beyond their widths, the row centred on
/// <see cref="Centre"/>, and drawn closer together when the row would be wider than <see cref="Width"/>. Each keeps
/// its vertical offset. The row is set when the component is created.
/// </summary>
public sealed class UiRow : Component
{
    public UiRect[] Items = Array.Empty<UiRect>();

    /// <summary>The horizontal offset the row is centred on.</summary>
    public float Centre = 640f;

    public float Gap = 20f;

    /// <summary>The widest the row may be, from the left edge of the first element to the right edge of the last.</summary>
    public float Width = 1240f;

    protected internal override void OnCreated() => Arrange();

    public void Arrange()
    {
        var count = 0;
        var total = 0f;
        var widest = 0f;
        foreach (var item in Items)
        {
            if (!item.IsLive())
                continue;
            count++;
            total += item.Size.X;
            widest = MathF.Max(widest, item.Size.X);
        }
        if (count == 0)
            return;
        var gap = Gap;
        if (count > 1 && total + gap * (count - 1) > Width)
            gap = (Width - total) / (count - 1);
        var x = Centre - (total + gap * (count - 1)) * 0.5f;
        foreach (var item in Items)
        {
            if (!item.IsLive())
                continue;
            item.Offset = new System.Numerics.Vector2(x + item.Pivot.X * item.Size.X, item.Offset.Y);
            x += item.Size.X + gap;
        }
    }
}
