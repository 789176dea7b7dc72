using ScreenFrameWork;

namespace Jigsaw
{
    /// <summary>One puzzle as authored: its picture, how it is cut and the time a quick solve takes.</summary>
    public sealed class JigsawConfig
    {
        /// <summary>Counted from 1; puzzle n belongs to page n of the level grid.</summary>
        public int number;
        /// <summary>The picture's name (one of <see cref="JigsawPictures.All"/>).</summary>
        public string picture = "";
        public int columns;
        public int rows;
        /// <summary>Chooses the shapes of the tabs.</summary>
        public int seed;
        /// <summary>A solve in this many seconds earns three stars.</summary>
        public float parSeconds;

        public int Pieces => columns * rows;
    }

    /// <summary>The file of every puzzle's configuration (content/jigsaw/puzzles.json).</summary>
    public sealed class JigsawConfigList
    {
        public List<JigsawConfig> puzzles = new();
    }

    /// <summary>
    /// The puzzles' configurations, read once from the content: configuration n (from 1) carries its picture and
    /// its cut, and a number beyond the last gives the last one. A broken file or entry is reported in the log and
    /// left out; with nothing usable the game still has one small puzzle to offer.
    /// </summary>
    public class JigsawLevelHandler : SingletonComponent<JigsawLevelHandler>
    {
        public const string CONTENT_PATH = "jigsaw/puzzles";
        public const int MIN_SIDE = 2, MAX_SIDE = 8;

        /// <summary>Where the configurations are read; the scene's content when not set.</summary>
        public ResourceLoader content;
        List<JigsawConfig> configurations;

        public IReadOnlyList<JigsawConfig> Configurations => configurations ??= Load();

        /// <summary>Configuration number n, counted from 1; below 1 gives the first, beyond the last the last.</summary>
        public JigsawConfig GetConfiguration(int number)
        {
            var all = Configurations;
            return all[Math.Clamp(number, 1, all.Count) - 1];
        }

        List<JigsawConfig> Load()
        {
            var file = (content ?? scene.Resources()).Load<JigsawConfigList>(CONTENT_PATH);
            var usable = new List<JigsawConfig>();
            foreach (var config in file?.puzzles ?? new List<JigsawConfig>())
            {
                var problem = Problem(config, usable.Count + 1);
                if (problem == null) usable.Add(config);
                else Debug.LogError($"jigsaw configuration {usable.Count + 1} left out: {problem}");
            }
            if (usable.Count == 0)
            {
                Debug.LogError($"no usable jigsaw configuration in {CONTENT_PATH}; a plain 3 x 3 puzzle stands in");
                usable.Add(new JigsawConfig { number = 1, picture = JigsawPictures.All[0], columns = 3, rows = 3, seed = 1, parSeconds = 60 });
            }
            return usable;
        }

        /// <summary>Why an entry cannot be played as puzzle <paramref name="expected"/>, or null.</summary>
        public static string Problem(JigsawConfig config, int expected)
        {
            if (config == null) return "an empty entry";
            if (config.number != expected) return $"it is numbered {config.number}, where puzzle {expected} was expected";
            if (Array.IndexOf(JigsawPictures.All, config.picture) < 0) return $"no picture is called '{config.picture}'";
            if (config.columns < MIN_SIDE || config.columns > MAX_SIDE || config.rows < MIN_SIDE || config.rows > MAX_SIDE)
                return $"a cut of {config.columns} x {config.rows} (each side {MIN_SIDE} to {MAX_SIDE})";
            if (!(config.parSeconds > 0f) || !float.IsFinite(config.parSeconds)) return $"a par time of {config.parSeconds} s";
            return null;
        }
    }

    /// <summary>The pictures the puzzles are cut from; the desktop host paints each under its name.</summary>
    public static class JigsawPictures
    {
        public const string Meadow = "meadow";
        public const string Harbour = "harbour";
        public const string NightCity = "night_city";
        public const string Reef = "reef";
        public const string Peaks = "peaks";
        public const string Balloons = "balloons";
        public const string Forest = "forest";
        public const string Dunes = "dunes";
        public const string Orbit = "orbit";
        public const string Tulips = "tulips";

        public static readonly string[] All = { Meadow, Harbour, NightCity, Reef, Peaks, Balloons, Forest, Dunes, Orbit, Tulips };
    }
}
