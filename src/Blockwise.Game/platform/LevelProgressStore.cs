using System.Globalization;

namespace Ormond.Level
{
    /// <summary>
    /// The level progress: stars and score per level, the last level reached and the level the map points at,
    /// kept in the key-value store. Taps on a level grid come in as the level-selected notification.
    /// </summary>
    public sealed class LevelProgressStore
    {
        public const int NORMAL = 0, DAILY = 1;
        /// <summary>What every win records, whatever the score reached.</summary>
        public const int WIN_STARS = 3, WIN_SCORE = 1000;

        /// <summary>One level as a grid shows it.</summary>
        public readonly record struct LevelCell(int number, int stars, bool unlocked);

        readonly Func<KeyValueStore> store;
        int? currentLevel;

        public LevelProgressStore(Func<KeyValueStore> store)
        {
            this.store = store ?? throw new ArgumentNullException(nameof(store));
        }

        /// <summary>A level of the grid was tapped (its number).</summary>
        public event Action<int> LevelSelected;

        /// <summary>The level the map points at; the last level reached until it is set in this run.</summary>
        public int CurrentLevel
        {
            get => currentLevel ?? LastLevelReached();
            set => currentLevel = value;
        }

        static string Key(string format, int level) => string.Format(CultureInfo.InvariantCulture, format, level);

        public int GetStars(int level, int type = NORMAL) =>
            store().GetInt(Key(type == DAILY ? StoreKeys.DAILY_LEVEL_STARS : StoreKeys.LEVEL_STARS, level));

        public int GetScore(int level, int type = NORMAL) =>
            store().GetInt(Key(type == DAILY ? StoreKeys.DAILY_LEVEL_SCORE : StoreKeys.LEVEL_SCORE, level));

        /// <summary>Records the stars and the score of a level and moves the last level reached on.</summary>
        public void SaveStarsAndScore(int level, int type, int stars, int score)
        {
            var s = store();
            bool daily = type == DAILY;
            s.SetInt(Key(daily ? StoreKeys.DAILY_LEVEL_STARS : StoreKeys.LEVEL_STARS, level), stars);
            s.SetInt(Key(daily ? StoreKeys.DAILY_LEVEL_SCORE : StoreKeys.LEVEL_SCORE, level), score);
            s.SetInt(daily ? StoreKeys.LAST_DAILY_LEVEL : StoreKeys.LAST_LEVEL, LastLevelReached(type));
        }

        /// <summary>The first level, counting from 1, without stars; there is no last one.</summary>
        public int LastLevelReached(int type = NORMAL)
        {
            int n = 1;
            while (GetStars(n, type) > 0) n++;
            return n;
        }

        /// <summary>Levels 1 to <paramref name="count"/> as a grid builds them: stars, and open up to the last reached.</summary>
        public List<LevelCell> LevelContainer(int count)
        {
            int last = LastLevelReached();
            var cells = new List<LevelCell>(count);
            for (int n = 1; n <= count; n++) cells.Add(new LevelCell(n, GetStars(n), n <= last));
            return cells;
        }

        /// <summary>A tap on a level of the grid.</summary>
        public void SelectLevel(int level) => LevelSelected?.Invoke(level);
    }
}
