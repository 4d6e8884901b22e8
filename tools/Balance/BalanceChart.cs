/*
 * Draws the balance results into one PNG, one panel for each kitchen, with the win rate above and
 * coins over goal below. Write sizes the surface, hands each kitchen to Panel, adds a shared
 * legend and saves the file. Panel sets the two plot rectangles and their scales, and Plot turns
 * levels and values into pixels within a rectangle. The legend and the plotted lines take their
 * strokes from Pen, so they match. Write needs at least one kitchen, and value i of a series
 * belongs to level i + 1.
 */
using System.Globalization;
using SkiaSharp;

namespace LittleDiner.Balance;

/// <summary>One line of the chart: a pace and a player style, with a value for each level.</summary>
public sealed record Series(string Label, SKColor Colour, bool Dashed, IReadOnlyList<double> WinRate, IReadOnlyList<double> EarnedOverGoal);

/// <summary>Draws win rate and coins against goal per level into a PNG.</summary>
public static class BalanceChart
{
    /// <summary>
    /// Pixels. Top, Gap and the 50 kept free at the bottom leave each plot (760 - 60 - 70 - 50) / 2
    /// = 290 high.
    /// </summary>
    private const int PanelWidth = 800, Height = 760, Left = 90, Right = 30, Legend = 220, Top = 60, Gap = 70;

    private const int PanelsARow = 2;

    /// <summary>One panel of plots a kitchen, two panels a row, the legend at the right.</summary>
    public static void Write(string path, IReadOnlyList<(string Title, IReadOnlyList<Series> Series)> kitchens, int levels, string fontPath)
    {
        // A single kitchen gets no empty second column: 800 + 220 = 1020 wide, against 1600 + 220
        // = 1820 for two or more.
        var width = PanelWidth * Math.Min(PanelsARow, kitchens.Count) + Legend;
        // Rounds up, so three kitchens take (3 + 1) / 2 = 2 rows.
        var rows = (kitchens.Count + PanelsARow - 1) / PanelsARow;
        using var surface = SKSurface.Create(new SKImageInfo(width, Height * rows));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        // A missing font file only changes the look: the default typeface stands in.
        using var typeface = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var font = new SKFont(typeface, 18);
        using var big = new SKFont(typeface, 24);
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        for (var k = 0; k < kitchens.Count; k++)
        {
            c.Save();
            // The row is set by moving the canvas and the column by the x0 given to Panel. Kitchen
            // index 3 lands at x 800, y 760. Save and Restore keep the shifts from adding up.
            c.Translate(0, Height * (k / PanelsARow));
            Panel(c, PanelWidth * (k % PanelsARow), kitchens[k].Title, kitchens[k].Series, levels, font, big, ink);
            c.Restore();
        }

        // Legend.
        var y = Top + 20f;
        // The first kitchen's series label the whole chart, so each kitchen must use the same
        // labels, colours and dashes in the same order.
        foreach (var s in kitchens[0].Series)
        {
            using var pen = Pen(s);
            c.DrawLine(width - Legend + 10, y - 6, width - Legend + 50, y - 6, pen);
            c.DrawText(s.Label, width - Legend + 58, y, SKTextAlign.Left, font, ink);
            y += 30;
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath gives a bare file name a folder too, so CreateDirectory gets a real path.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Panel(SKCanvas c, float x0, string title, IReadOnlyList<Series> series, int levels, SKFont font, SKFont big, SKPaint ink)
    {
        c.DrawText(title, x0 + Left, 34, SKTextAlign.Left, big, ink);
        var plotH = (Height - Top - Gap - 50) / 2f;
        var win = new SKRect(x0 + Left, Top, x0 + PanelWidth - Right, Top + plotH);
        var coins = new SKRect(x0 + Left, Top + plotH + Gap, x0 + PanelWidth - Right, Top + 2 * plotH + Gap);
        // Win rates keep a fixed scale from 0 to 1, so panels can be compared by eye. The dashed
        // target line is at 80 %.
        Plot(c, win, font, ink, levels, 0, 1, new[] { 0, 0.25, 0.5, 0.75, 1 }, v => (v * 100).ToString("0", CultureInfo.InvariantCulture) + " %",
            "levels won", series.Select(s => (s, s.WinRate)).ToList(), mark: 0.8);
        // The top of the scale is the largest value rounded up to a half, but at least 2: 2.3
        // doubles to 4.6, rounds up to 5 and gives 2.5. With no values, the 1 put in their place
        // gives 2.
        var max = Math.Max(2, Math.Ceiling(series.SelectMany(s => s.EarnedOverGoal).DefaultIfEmpty(1).Max() * 2) / 2);
        // A tick at each half, both ends included: a maximum of 2.5 gives 6 ticks, 0 to 2.5.
        var ticks = Enumerable.Range(0, (int)(max * 2) + 1).Select(i => i / 2.0).ToArray();
        Plot(c, coins, font, ink, levels, 0, max, ticks, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "x",
            "coins earned / goal (median)", series.Select(s => (s, s.EarnedOverGoal)).ToList(), mark: 1);
        c.DrawText("level", (win.Left + win.Right) / 2 - 20, Height - 12, SKTextAlign.Left, font, ink);
    }

    /// <summary>
    /// Makes a new paint at each call, which the caller must dispose.
    /// </summary>
    private static SKPaint Pen(Series s) => new()
    {
        Color = s.Colour, StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke,
        PathEffect = s.Dashed ? SKPathEffect.CreateDash(new[] { 10f, 6f }, 0) : null,
    };

    private static void Plot(SKCanvas c, SKRect r, SKFont font, SKPaint ink, int levels, double min, double max, double[] ticks,
        Func<double, string> label, string name, List<(Series S, IReadOnlyList<double> Values)> lines, double mark)
    {
        using var grid = new SKPaint { Color = new SKColor(0xdd, 0xdd, 0xdd), StrokeWidth = 1 };
        using var axis = new SKPaint { Color = new SKColor(0x88, 0x88, 0x88), StrokeWidth = 2 };
        using var target = new SKPaint { Color = new SKColor(0xe0, 0x40, 0x40), StrokeWidth = 1.5f, PathEffect = SKPathEffect.CreateDash(new[] { 4f, 4f }, 0) };
        // Level 1 is on the left edge and the last level on the right: 20 levels over 680 pixels
        // are about 36 apart. Max avoids a division by zero when there is one level.
        float X(int level) => r.Left + (level - 1) * r.Width / Math.Max(1, levels - 1);
        // Screen y grows downwards, so the value is measured up from the bottom edge. Values
        // outside min to max would be drawn outside the plot.
        float Y(double v) => r.Bottom - (float)((v - min) / (max - min)) * r.Height;
        foreach (var t in ticks)
        {
            c.DrawLine(r.Left, Y(t), r.Right, Y(t), grid);
            c.DrawText(label(t), r.Left - 70, Y(t) + 6, SKTextAlign.Left, font, ink);
        }
        c.DrawLine(r.Left, Y(mark), r.Right, Y(mark), target);
        for (var level = 1; level <= levels; level++)
            c.DrawText(level.ToString(CultureInfo.InvariantCulture), X(level) - 6, r.Bottom + 22, SKTextAlign.Left, font, ink);
        c.DrawLine(r.Left, r.Bottom, r.Right, r.Bottom, axis);
        c.DrawLine(r.Left, r.Top, r.Left, r.Bottom, axis);
        c.DrawText(name, r.Left + 8, r.Top - 8, SKTextAlign.Left, font, ink);
        // Drawn last, so that the results lie over the grid, target and axes.
        foreach (var (s, values) in lines)
        {
            using var pen = Pen(s);
            // Here i is both the index of the right end's value and the level of the left end: i =
            // 1 joins level 1 (values[0]) to level 2 (values[1]). A single value draws nothing.
            for (var i = 1; i < values.Count; i++)
                c.DrawLine(X(i), Y(values[i - 1]), X(i + 1), Y(values[i]), pen);
        }
    }
}
