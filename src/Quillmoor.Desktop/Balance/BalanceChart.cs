using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Desktop.Balance;

/// <summary>
/// The balance chart: the win rate per level above, the median duration per level below, as
/// bars on a shared level axis, drawn by our own code into a picture (no window needed).
/// </summary>
public static class BalanceChart
{
    public const int Width = 1200;
    public const int Height = 840;

    private const int Left = 110, Right = 30, Top = 100;
    private const int PlotHeight = 260, PlotGap = 120;

    private static readonly Rgba Background = new(250, 250, 247);
    private static readonly Rgba Ink = new(30, 30, 36);
    private static readonly Rgba Grid = new(214, 214, 210);
    private static readonly Rgba Faint = new(150, 150, 150);
    private static readonly Rgba WinBar = new(46, 150, 90);
    private static readonly Rgba TimeBar = new(52, 104, 196);

    public static Picture Draw(BalanceTables tables)
    {
        var picture = new Picture("balance", Width, Height);
        var p = new Painter(picture);
        p.Clear(Background);
        var rows = tables.Rows;

        var title = Invariant($"WIN RATE AND MEDIAN DURATION PER LEVEL, SEEDS 1-{tables.Plan.Seeds}");
        PixelFont.Draw(p, title, (Width - PixelFont.Measure(title, 3)) / 2, 18, 3, Ink);

        var top1 = Top;
        var top2 = Top + PlotHeight + PlotGap;
        Plot(p, rows, top1, "WIN RATE (%)", 100, r => r.WinRate * 100, v => Invariant($"{v:0}"), WinBar);
        var longest = rows.Select(r => r.MedianDuration).Where(v => !double.IsNaN(v)).DefaultIfEmpty(0).Max();
        Plot(p, rows, top2, "MEDIAN DURATION (SECONDS)", NiceCeiling(longest), r => r.MedianDuration, v => Invariant($"{v:0}"), TimeBar);

        var axis = "LEVEL";
        PixelFont.Draw(p, axis, Left + (Width - Left - Right - PixelFont.Measure(axis, 2)) / 2, top2 + PlotHeight + 34, 2, Ink);
        if (rows.Any(r => r.Status != LevelStatus.Played))
        {
            const string note = "- : NOT PLAYED (NO CONTENT OR DATA REJECTED)";
            PixelFont.Draw(p, note, Width - Right - PixelFont.Measure(note, 2), Height - 26, 2, Faint);
        }
        return picture;
    }

    private static void Plot(Painter p, IReadOnlyList<LevelRow> rows, int top, string caption, double max,
        Func<LevelRow, double> value, Func<double, string> valueText, Rgba bar)
    {
        var width = Width - Left - Right;
        var bottom = top + PlotHeight;
        // High enough to stay clear of the value over a full bar.
        PixelFont.Draw(p, caption, Left, top - 46, 2, Ink);

        // Five gridlines with their values at the left.
        for (var i = 0; i <= 4; i++)
        {
            var v = max * i / 4;
            var y = bottom - (int)Math.Round(PlotHeight * i / 4.0);
            p.Rect(Left, y, width, 1, Grid);
            var label = Invariant($"{v:0.#}");
            PixelFont.Draw(p, label, Left - 10 - PixelFont.Measure(label, 2), y - PixelFont.LineHeight(2) / 2, 2, Ink);
        }

        var slot = width / (double)Math.Max(rows.Count, 1);
        var barWidth = Math.Max(2, (int)(slot * 0.7));
        // Level numbers are thinned out when a slot is too narrow for one.
        var labelEvery = 1;
        while (slot * labelEvery < PixelFont.Measure("00", 2) + 6) labelEvery++;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var centre = Left + (int)Math.Round(slot * (i + 0.5));
            if (i % labelEvery == 0 || i == rows.Count - 1)
            {
                var n = row.Level.ToString(CultureInfo.InvariantCulture);
                PixelFont.Draw(p, n, centre - PixelFont.Measure(n, 2) / 2, bottom + 10, 2, Ink);
            }
            var v = row.Status == LevelStatus.Played ? value(row) : double.NaN;
            if (double.IsNaN(v))
            {
                PixelFont.Draw(p, "-", centre - PixelFont.Measure("-", 2) / 2, bottom - 20, 2, Faint);
                continue;
            }
            var h = max <= 0 ? 0 : (int)Math.Round(PlotHeight * Math.Clamp(v / max, 0, 1));
            if (h > 0) p.Rect(centre - barWidth / 2, bottom - h, barWidth, h, bar);
            var text = valueText(v);
            var scale = PixelFont.Measure(text, 2) <= slot - 2 ? 2 : 1;
            PixelFont.Draw(p, text, centre - PixelFont.Measure(text, scale) / 2, bottom - h - PixelFont.LineHeight(scale) - 4, scale, Ink);
        }

        // The axes go on last, over the bars' feet.
        p.Rect(Left, top, 2, PlotHeight + 1, Ink);
        p.Rect(Left, bottom, width, 2, Ink);
    }

    /// <summary>A round top for an axis that holds <paramref name="v"/>: 1, 2, 2.5 or 5 times a power of ten, at least 10.</summary>
    public static double NiceCeiling(double v)
    {
        if (!(v > 10)) return 10;
        var power = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (var m in new[] { 1.0, 2.0, 2.5, 5.0, 10.0 })
            if (m * power >= v) return m * power;
        return 10 * power;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
