/*
 * Times writing, committing and reopening a key-value store with synthetic game records, then
 * meters the saving done by a simulated game. Run drives it: Measure is called once per record
 * size, building its records before the clock starts, writing them through one store and then
 * reading the last one back through freshly opened stores. SavingWhilePlaying follows and wraps
 * the file backend in a TimedBackend, so that commits can be set against the bot's placements.
 * Each measurement works in its own uniquely named temporary folder and removes it at the end, so
 * no data passes from one to the next.
 */
using System.Diagnostics;
using Blockwise.Engine;

/// <summary>
/// Cost of the store on the game's hottest path: the endless-game record written and committed
/// after a move, and read back at start. Measured for a typical record (two slots in play, about
/// 25-30 KB) and the largest one (all eleven slots with full boards and four undo steps each);
/// then the game's own saving over ten minutes of the bot playing on a store file: how often a
/// placement serialises the record and commits, and what that costs.
/// </summary>
public static class StoreBench
{
    /// <summary>
    /// Times are in microseconds. ReadMedianUs covers opening the store as well as fetching the
    /// string, and FileBytes adds up every file left in the folder once the writing store is
    /// closed.
    /// </summary>
    public sealed record Result(string Case, int RecordBytes, double WriteMedianUs, double WriteP95Us, double ReadMedianUs, long FileBytes);

    private const int Writes = 1000;
    /// <summary>
    /// Written ahead of the timed ones and left out of the figures: 1050 records are written and
    /// the last 1000 count.
    /// </summary>
    private const int Warmup = 50;
    private const int Reads = 100;

    /// <summary>
    /// Returns only the two Measure results; the figures of the playing run go to the console
    /// alone. An exception in any step ends the whole run.
    /// </summary>
    public static Result[] Run()
    {
        var results = new[]
        {
            Measure("2 slots in play", 2),
            Measure("all 11 slots in play", 11),
        };
        SavingWhilePlaying();
        return results;
    }

    /// <summary>A backend that counts and times the commits that reach the file.</summary>
    private sealed class TimedBackend : IKeyValueBackend
    {
        private readonly IKeyValueBackend inner;

        public TimedBackend(IKeyValueBackend inner) => this.inner = inner;

        public int Commits { get; private set; }

        public TimeSpan Spent { get; private set; }

        public IReadOnlyList<KeyValueEntry> LoadAll() => inner.LoadAll();

        /// <summary>
        /// Counts one commit per batch, however many entries it holds. Both counters move only
        /// after the inner write returns, so a write that throws adds neither time nor count.
        /// </summary>
        public void Write(KeyValueBatch batch)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Write(batch);
            Spent += Stopwatch.GetElapsedTime(start);
            Commits++;
        }

        public void DeleteAll() => inner.DeleteAll();

        public void Dispose() => inner.Dispose();
    }

    private static void SavingWhilePlaying()
    {
        // Ten minutes at 60 frames per second: 36,000 frames.
        const int frames = 10 * 60 * 60;
        var directory = Path.Combine(Path.GetTempPath(), "blockwise-storebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The backend is opened directly here so that it can be wrapped, so the folder is made
            // first; Measure hands its folder to OpenFile instead.
            Directory.CreateDirectory(directory);
            var backend = new TimedBackend(SqliteKeyValueBackend.Open(Path.Combine(directory, KeyValueStore.FileName), Console.Error.WriteLine));
            using var store = new KeyValueStore(backend, Console.Error.WriteLine);
            var host = new HeadlessHost(new SceneOptions { RandomSeed = 11, Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)) }, scene =>
            {
                scene.UseStore(store);
                GameSceneBuilder.Build(scene, new GameLaunch { board = BoardType.Classic_10x10, mode = GameMode.CLASSIC, skipTutorial = true });
                new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            });
            var bot = host.Scene.FindObjectOfType<AutoPlayer>();
            // Runs the start of the game before the counters are read, so that building the scene
            // and the first saves stay out of the averages.
            host.RunFrames(600);

            // The counters run from the start of the store and the bot, so their values are kept
            // here and subtracted after the timed frames.
            int placements = bot.placements, commits = backend.Commits;
            long serialised = store.RecordsSerialised;
            var committing = backend.Spent;
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(frames);
            var total = Stopwatch.GetElapsedTime(start);
            // A double, so that the divisions below keep their fractions: 9 commits over 4
            // placements print as 2.25.
            double moves = bot.placements - placements;
            Console.WriteLine($"store, saving while the bot plays 10 minutes on a store file ({moves:0} placements): " +
                              $"per placement {(store.RecordsSerialised - serialised) / moves:0.00} serialisations of a record, " +
                              $"{(backend.Commits - commits) / moves:0.00} commits ({(backend.Spent - committing).TotalMicroseconds / moves:0} us committing); " +
                              $"all frames {total.TotalMicroseconds / moves:0} us per placement, {total.TotalMicroseconds / frames:0.0} us per frame");
        }
        finally
        {
            // The store declared inside the try is disposed before this runs. A folder that cannot
            // be deleted, or was never created, raises an IOException, which is dropped so that it
            // does not replace the outcome of the bench.
            try
            {
                Directory.Delete(directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Result Measure(string name, int slotsInPlay)
    {
        var directory = Path.Combine(Path.GetTempPath(), "blockwise-storebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Every write differs (the score moves), as after a real move, so none is skipped as unchanged.
            var records = Enumerable.Range(0, Writes + Warmup).Select(i => BuildRecord(i, slotsInPlay)).ToArray();
            var writes = new double[Writes];
            // The block closes the store before the files are sized and reopened below.
            using (var store = KeyValueStore.OpenFile(directory, Console.Error.WriteLine))
            {
                for (var i = 0; i < records.Length; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    store.SetString(StoreKeys.DATA_IN_GAME, records[i]);
                    store.Save();
                    // Record 50 lands in writes[0] and record 1049 in writes[999].
                    if (i >= Warmup)
                    {
                        writes[i - Warmup] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                    }
                }
            }

            var fileBytes = Directory.GetFiles(directory).Sum(f => new FileInfo(f).Length);
            var reads = new double[Reads];
            var expected = records[^1];
            for (var i = 0; i < Reads; i++)
            {
                var start = Stopwatch.GetTimestamp();
                using var store = KeyValueStore.OpenFile(directory, Console.Error.WriteLine);
                var text = store.GetString(StoreKeys.DATA_IN_GAME);
                // Taken before the comparison and before the store is disposed at the end of the
                // pass, so neither counts as reading.
                reads[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (text != expected)
                {
                    throw new InvalidOperationException("The record read back differs from the one written.");
                }
            }

            // Percentile picks by position, so both arrays must be in ascending order first.
            Array.Sort(writes);
            Array.Sort(reads);
            var result = new Result(name, records[0].Length, Percentile(writes, 0.5), Percentile(writes, 0.95), Percentile(reads, 0.5), fileBytes);
            Console.WriteLine($"store, {name}: record {result.RecordBytes / 1024.0:0.0} KB; SetString+Save median {result.WriteMedianUs:0} us, " +
                              $"p95 {result.WriteP95Us:0} us over {Writes} (target median < 1000 us); " +
                              $"fresh open + GetString median {result.ReadMedianUs:0} us; files {result.FileBytes / 1024} KB");
            return result;
        }
        finally
        {
            try
            {
                Directory.Delete(directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The endless record as the game writes it: the first slots with boards and full undo histories, the rest as at first start.</summary>
    private static string BuildRecord(int variant, int slotsInPlay)
    {
        // The fixed seed repeats the same draws for every variant, leaving the score as the value
        // that variant changes.
        var random = new Random(12345);
        var data = new DataInGame();
        data.CreateFirstStartSlots();
        foreach (var slot in data.dataGameModes.Take(slotsInPlay))
        {
            var cells = slot.dataGameMode == DataGameMode.CLASSIC_8X8 ? 64 : 81;
            // Variants 0 to 1049 give 1000 to 2049, always four digits, so the changing score does
            // not alter the record's length.
            slot.currentScore = 1000 + variant;
            slot.bestScore = 5000 + random.Next(5000);
            slot.currentGiftScore = random.Next(300);
            slot.blocksModeIndex = RandomCells(random, cells, 30);
            slot.piecesId = new[] { random.Next(40), random.Next(40), random.Next(40), SavedTray.EMPTY };
            // Adds as many steps as the history limit, to give each slot in play a full undo
            // history.
            for (var step = 0; step < DataMode.MAX_HISTORY; step++)
            {
                slot.AddDataPlacePiece(new DataPlacePiece
                {
                    blocksShowIndex = RandomCells(random, cells, 9),
                    blocksHideIndex = RandomCells(random, cells, 5),
                    pieces = new[] { random.Next(40), random.Next(40), random.Next(40), SavedTray.EMPTY },
                    DestroyLine = random.Next(2) == 0,
                    dataPosition = $"{random.NextDouble() * 8:0.000},{random.NextDouble() * 8:0.000},0",
                    dataPiecesShape = "1,1,0;0,1,1;0,0,1",
                });
            }
        }

        data.Save();
        return JsonRecordSerializer.Serialize(data);
    }

    /// <summary>
    /// Shuffles the cell numbers by random keys, takes the first count and sorts them: distinct
    /// indexes from 0 to cells - 1, in ascending order. A count above cells would yield all of
    /// them.
    /// </summary>
    private static List<int> RandomCells(Random random, int cells, int count) =>
        Enumerable.Range(0, cells).OrderBy(_ => random.Next()).Take(count).OrderBy(c => c).ToList();

    /// <summary>
    /// Needs a sorted, non-empty array. With 1000 values, 0.5 reads index 500 and 0.95 index 950;
    /// the Min keeps p = 1 on the last element.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
