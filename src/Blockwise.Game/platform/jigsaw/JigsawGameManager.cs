using ScreenFrameWork;

namespace Jigsaw
{
    /// <summary>
    /// The jigsaws' game manager: starts puzzle n (resuming it where it was left when it is in progress),
    /// keeps a puzzle in progress in the store, and at the end stores the score under its number when it beats
    /// the stored best. Tells whoever listens when a puzzle starts and when one is finished.
    /// </summary>
    public class JigsawGameManager : SingletonComponent<JigsawGameManager>
    {
        public JigsawLevelHandler levelHandler;
        public JigsawCanvas canvas;

        /// <summary>A puzzle was started (its number, from 1).</summary>
        public event Action<int> OnJigsawStarted;
        /// <summary>A puzzle was finished (its number, from 1).</summary>
        public event Action<int> OnJigsawFinished;

        /// <summary>The number of the puzzle on the canvas (0 before the first).</summary>
        public int CurrentNumber { get; private set; }

        KeyValueStore Store => scene.Store();
        JigsawLevelHandler Handler => levelHandler ??= JigsawLevelHandler.Instance;

        /// <summary>Starts puzzle <paramref name="number"/> (from 1): as it was left when it is in progress, else freshly scattered.</summary>
        public void StartPuzzle(int number)
        {
            var config = Handler?.GetConfiguration(number);
            if (config == null || canvas == null) return;
            number = config.number;
            CurrentNumber = number;
            var saved = LoadProgress(config);
            // The first start of a puzzle is strewn the same way every time; a puzzle played again, anew.
            bool solvedBefore = Store.GetFloat(StoreKeys.JigsawScore(number - 1), 0f) > 0f;
            int attempt = saved?.attempt ?? (solvedBefore ? scene.Random.Next(1, 1 << 20) : 0);
            canvas.Open(config, saved, attempt);
            OnJigsawStarted?.Invoke(number);
        }

        /// <summary>Starts the puzzle on the canvas afresh: the pieces scattered anew, the clock at zero.</summary>
        public void RestartPuzzle()
        {
            var config = Handler?.GetConfiguration(CurrentNumber);
            if (config == null || canvas == null || CurrentNumber == 0) return;
            int attempt = (canvas.Puzzle?.attempt ?? 0) + 1;
            Store.DeleteKey(StoreKeys.JigsawState(config.number - 1));
            canvas.Open(config, null, attempt);
            SaveProgress(canvas.Puzzle);
            OnJigsawStarted?.Invoke(config.number);
        }

        /// <summary>
        /// The end of a puzzle: its score is stored when it beats the stored best, the puzzle in progress is
        /// dropped, and the store is saved at once, before anyone hears of it. True when the score is the new best.
        /// </summary>
        public bool FinishPuzzle(JigsawPuzzle puzzle)
        {
            if (puzzle == null || !puzzle.IsFinished) return false;
            int number = puzzle.config.number;
            string key = StoreKeys.JigsawScore(number - 1);
            float score = puzzle.Score;
            float best = Store.GetFloat(key, 0f);
            bool better = !float.IsFinite(best) || score > best;
            if (better) Store.SetFloat(key, score);
            Store.DeleteKey(StoreKeys.JigsawState(number - 1));
            Store.Save();
            OnJigsawFinished?.Invoke(number);
            return better;
        }

        /// <summary>Marks the puzzle in progress for saving (written once at the end of the frame).</summary>
        public void SaveProgress(JigsawPuzzle puzzle)
        {
            if (puzzle == null || puzzle.IsFinished) return;
            Store.MarkDirty(StoreKeys.JigsawState(puzzle.config.number - 1), () => JsonRecordSerializer.Serialize(puzzle.ToRecord()));
        }

        /// <summary>The saved puzzle in progress, or null; one that cannot be used is reported, kept as a copy and dropped.</summary>
        JigsawProgress LoadProgress(JigsawConfig config)
        {
            string key = StoreKeys.JigsawState(config.number - 1);
            var text = Store.GetString(key, "");
            if (string.IsNullOrEmpty(text)) return null;
            string problem;
            if (!JsonRecordSerializer.TryDeserialize<JigsawProgress>(text, out var record, out var error)) problem = error;
            else if (JigsawPuzzle.FromRecord(config, record, out problem) != null) return record;
            // Not played on: the text is kept beside its key, and the puzzle starts afresh with its clock at zero.
            var repairs = new RecordRepairs();
            repairs.Add(problem, lost: true);
            scene.Log.Error($"the saved jigsaw {config.number} ({key}) cannot be resumed: {problem}; it starts afresh");
            DamagedRecords.Replace(Store, scene.Log, key, $"the saved jigsaw {config.number}", "", repairs);
            return null;
        }
    }
}
