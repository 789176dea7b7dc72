/*
 * Prints finished level reports as fixed-width text and changes none of them. Write takes the
 * level figures from each LevelReport, and the goals, page efforts and daily band from
 * CheckVerdict, so the table shows the numbers the verdict judges by. Numbers are formatted with
 * the invariant culture, so the output does not vary with the machine's language.
 */
using System.Globalization;
using Ormond.Level;

namespace Blockwise.LevelCheck;

/// <summary>The checker's table: one line per level, then the pages and the daily band.</summary>
public static class CheckTable
{
    public static void Write(TextWriter w, List<LevelReport> reports, IReadOnlyList<PieceTemplateData> pieces)
    {
        var inv = CultureInfo.InvariantCulture;
        // Negative widths align left, positive ones right; the level rows below must repeat these
        // widths to stay in line.
        w.WriteLine($"{"level",-6} {"mode",-11} {"board",-5} {"targets",-30} {"room",5} {"won",7} {"rate",5} {"median",7} {"effort",7}");
        foreach (var r in reports)
        {
            // Null when the level could not be loaded; its row then shows dashes, no goals and a
            // room of 0%.
            var record = r.level.record;
            string mode = record == null ? "-" : record.mode == GameMode.SCORETARGET ? "score" : "collection";
            string board = record == null ? "-" : $"{record.width}x{record.width}";
            string won = r.trials.Count == 0 ? "-" : $"{r.Wins}/{r.trials.Count}";
            string rate = r.trials.Count == 0 ? "-" : (r.WinRate * 100).ToString("0", inv) + "%";
            string median = r.MedianPlacements?.ToString("0", inv) ?? "-";
            // Effort is infinite when attempts were made but none was won. With 7 of 10 won at a
            // median of 21 placements it is 21 / 0.7 = 30.
            string effort = r.trials.Count == 0 ? "-" : double.IsInfinity(r.Effort) ? "inf" : r.Effort.ToString("0", inv);
            string flag = r.problems.Count > 0 ? "  (breaks the rules)" : "";
            // Alignment pads but never shortens, so long goals are cut to keep the later columns
            // in place.
            w.WriteLine($"{r.level.Name,-6} {mode,-11} {board,-5} {Cut(CheckVerdict.Goals(record), 30),-30} {(LevelRules.Room(record, pieces) * 100).ToString("0", inv) + "%",5} {won,7} {rate,5} {median,7} {effort,7}{flag}");
        }

        var pages = CheckVerdict.Pages(reports);
        if (pages.Count > 0)
        {
            w.WriteLine();
            w.WriteLine($"{"page",-5} {"levels",-7} {"rate",5} {"median",7} {"effort",7}");
            foreach (var (page, effort) in pages)
            {
                var levels = reports.Where(r => !r.level.Daily && r.level.Page == page).ToList();
                // Attempts are pooled over the page, so 10 of 10 and 2 of 10 give 60%.
                double rate = levels.Sum(r => r.Wins) / (double)Math.Max(1, levels.Sum(r => r.trials.Count));
                // Taken over all won attempts of the page, while the effort beside it is the
                // median of the levels' efforts, so it need not equal median divided by rate.
                var median = LevelReport.Median(levels.SelectMany(r => r.trials.Where(t => t.Won)).Select(t => (double)t.placements));
                string span = $"{levels.Min(r => r.level.number)}-{levels.Max(r => r.level.number)}";
                w.WriteLine($"{page,-5} {span,-7} {(rate * 100).ToString("0", inv) + "%",5} {median?.ToString("0", inv) ?? "-",7} {effort.ToString("0", inv),7}");
            }
        }
        // No match, and so no line, unless both bands hold an adventure level with attempts.
        if (CheckVerdict.DailyBand(reports) is var (low, high))
        {
            w.WriteLine();
            w.WriteLine($"daily levels must lie between efforts {low.ToString("0", inv)} (levels {CheckVerdict.EasyBand.from}-{CheckVerdict.EasyBand.to}) and {high.ToString("0", inv)} (levels {CheckVerdict.HardBand.from}-{CheckVerdict.HardBand.to})");
        }
        w.WriteLine("room: the places the pieces have on the starting board, against an empty board");
        w.WriteLine("effort: median placements of the won attempts divided by the share of attempts won");
    }

    /// <summary>
    /// The mark counts towards the width: at width 30, a text of 31 characters keeps 29 and gains
    /// "~".
    /// </summary>
    static string Cut(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "~";
}
