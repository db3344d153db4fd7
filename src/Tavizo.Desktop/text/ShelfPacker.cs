namespace Tavizo.Desktop.Text;

/// <summary>
/// Places glyph boxes on rows of a texture, tallest first. We pack our own atlases because raylib's
/// packer corrupts memory when its first guess of the atlas size turns out too small.
/// </summary>
public static class ShelfPacker
{
    public const int MaxSize = 8192;

    /// <summary>
    /// Places every box with <paramref name="padding"/> free pixels around it. The width is a power
    /// of two close to a square atlas; the height is what the rows need.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int W, int H)> boxes, int padding)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in boxes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int width = 64;
        while (width < MaxSize && ((long)width * width < area * 1.2 || width < widest)) width *= 2;

        var order = Enumerable.Range(0, boxes.Count).OrderByDescending(i => boxes[i].H).ThenBy(i => i).ToArray();
        var places = new (int X, int Y)[boxes.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = boxes[i];
            int cw = w + 2 * padding, ch = h + 2 * padding;
            if (x + cw > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            places[i] = (x + padding, y + padding);
            x += cw;
            rowHeight = Math.Max(rowHeight, ch);
        }
        int height = Math.Max(1, y + rowHeight);
        if (height > MaxSize) throw new InvalidOperationException($"{boxes.Count} glyphs do not fit a {MaxSize} pixel atlas");
        return (width, height, places);
    }
}
