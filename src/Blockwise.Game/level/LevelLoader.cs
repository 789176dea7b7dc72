using System.Globalization;

namespace Ormond.Level
{
    /// <summary>
    /// Finds a level record by its path ("Levels/Level_12", "DailyLevels/Level_3"), reads its file
    /// (content/levels/level_012.txt, content/daily/level_03.txt) and prepares it for use.
    /// </summary>
    public static class LevelLoader
    {
        public const string LEVELS_PATH = "Levels/Level_";
        public const string DAILY_PATH = "DailyLevels/Level_";
        public const string LEVELS_FOLDER = "levels/level_";
        public const string DAILY_FOLDER = "daily/level_";

        public static string PathOf(int number, LevelType type) =>
            (type == LevelType.DailyChallenge ? DAILY_PATH : LEVELS_PATH) + number.ToString(CultureInfo.InvariantCulture);

        /// <summary>The content file of a record path, or null when the path names no level.</summary>
        public static string FileOf(string path)
        {
            if (TryNumber(path, LEVELS_PATH, out int n)) return LEVELS_FOLDER + n.ToString("000", CultureInfo.InvariantCulture);
            if (TryNumber(path, DAILY_PATH, out n)) return DAILY_FOLDER + n.ToString("00", CultureInfo.InvariantCulture);
            return null;
        }

        static bool TryNumber(string path, string prefix, out int n)
        {
            n = 0;
            return path != null && path.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(path.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
        }

        /// <summary>The prepared record under a path; null with the reasons when there is none or it is broken.</summary>
        public static BlockLevel Load(ResourceLoader resources, string path, ItemCatalogue catalogue, IReadOnlyList<string> pieceNames,
            out List<string> problems)
        {
            var file = FileOf(path);
            if (file == null)
            {
                problems = new List<string> { $"'{path}' is not a level path" };
                return null;
            }
            if (catalogue == null)
            {
                problems = new List<string> { $"level '{path}': no item catalogue to read it with" };
                return null;
            }
            var text = resources.Exists(file) ? resources.LoadText(file) : null;
            if (text == null)
            {
                problems = new List<string> { $"level '{path}' has no readable file ({file}.txt)" };
                return null;
            }
            var level = LevelFile.Parse(text, file, catalogue, pieceNames, out problems, path.StartsWith(DAILY_PATH, StringComparison.Ordinal));
            if (level != null) Prepare(level);
            return level;
        }

        /// <summary>What every record gets before first use: default stars, and the daily type for daily records.</summary>
        public static void Prepare(BlockLevel level)
        {
            level.stars ??= new StarsArray { 100, 200, 300 };
            if (level is DailyBlockLevel) level.levelType = LevelType.DailyChallenge;
        }
    }
}
