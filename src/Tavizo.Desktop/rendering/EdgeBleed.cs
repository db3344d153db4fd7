namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Bilinear filtering of straight-alpha pixels mixes in the colour of the invisible pixels around a
/// shape, which are mostly black, and draws a dark seam along every edge. Giving each fully
/// transparent pixel the average colour of its visible neighbours removes the seam and changes
/// nothing that is seen.
/// </summary>
public static class EdgeBleed
{
    /// <summary>Gives the transparent pixels of RGBA pixels (rows of <paramref name="width"/>) their
    /// visible neighbours' colour, in place: a pixel is only read while it is visible and only written
    /// while it is not, so the order of the work changes nothing.</summary>
    public static void ApplyInPlace(byte[] rgba, int width, int height)
    {
        var result = rgba;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                if (rgba[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int j = (ny * width + nx) * 4;
                        if (rgba[j + 3] == 0) continue;
                        r += rgba[j]; g += rgba[j + 1]; b += rgba[j + 2]; n++;
                    }
                if (n == 0) continue;
                result[i] = (byte)(r / n);
                result[i + 1] = (byte)(g / n);
                result[i + 2] = (byte)(b / n);
            }
    }
}
