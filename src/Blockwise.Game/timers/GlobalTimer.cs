using System.Globalization;
using Blockwise.Engine;

namespace Tikko
{
    /// <summary>
    /// A wall-clock countdown that outlives the app: its start and end moments sit in the store as text,
    /// so after a restart the time left is worked out again from the local clock. The owner calls
    /// <see cref="Update"/> every frame; ticks come about once a second, the end once.
    /// </summary>
    public class GlobalTimer
    {
        public string name = "timer_default";
        public DateTime startDT, lastDT, endDT, currentDT;
        public string endTickSaveKey, startTickSaveKey, lastTickSaveKey;

        public static string startTickSavePrefix = StoreKeys.START_TICK;
        public static string endTickSavePrefix = StoreKeys.END_TICK;
        public static string lastTickSavePrefix = StoreKeys.LAST_TICK;

        /// <summary>Elapsed since the start, as of the last tick.</summary>
        public int days, hours, minutes;
        public float seconds;
        /// <summary>Left until the end, as of the last tick; never below 0.</summary>
        public int rest_days, rest_hours, rest_minutes;
        public float rest_seconds;
        /// <summary>Seconds between the current time and the last tick at the last update.</summary>
        public double dTimeSec;

        public event Action<double> TickPassedSecondsEvent;
        public event Action<double> TickRestSecondsEvent;
        public event Action<int, int, int, float> TickPassedDaysHourMinSecEvent;
        public event Action<int, int, int, float> TickRestDaysHourMinSecEvent;
        /// <summary>(seconds from start to end, seconds from start to the moment the end was noticed).</summary>
        public event Action<double, double> TimePassedEvent;

        public bool IsTimePassed { get; private set; }

        /// <summary>The form moments are stored in: the invariant culture's general date-time, local time.</summary>
        public const string MOMENT_FORMAT = "MM/dd/yyyy HH:mm:ss";
        static readonly CustomProvider Invariant = new(CultureInfo.InvariantCulture);

        readonly KeyValueStore store;
        readonly IClock clock;

        DateTime Now => clock.Now;

        /// <summary>Starts a new countdown of that length under <paramref name="timerName"/>, on the running scene's store and clock.</summary>
        public GlobalTimer(string timerName, float daySpan, float hoursSpan, float minutesSpan, float secondsSpan)
            : this(CurrentStore(), CurrentClock(), timerName, daySpan, hoursSpan, minutesSpan, secondsSpan) { }

        /// <summary>Resumes the countdown stored under <paramref name="timerName"/>; check <see cref="Exist(string)"/> first.</summary>
        public GlobalTimer(string timerName) : this(CurrentStore(), CurrentClock(), timerName) { }

        public GlobalTimer(KeyValueStore store, IClock clock, string timerName, float daySpan, float hoursSpan, float minutesSpan, float secondsSpan)
        {
            this.store = store ?? throw new ArgumentNullException(nameof(store));
            this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
            name = CheckName(timerName);
            BuildKeys();
            RemoveTimerPrefs();
            IsTimePassed = false;

            double d = daySpan > 0 ? daySpan : 0;
            double h = Math.Clamp(hoursSpan, 0f, 24f);
            double m = Math.Clamp(minutesSpan, 0f, 60f);
            double s = Math.Clamp(secondsSpan, 0f, 60f);
            // NaN clamps to NaN; a span that is not a number counts as nothing.
            double duration = Zero(d) * 86400 + Zero(h) * 3600 + Zero(m) * 60 + Zero(s);

            startDT = lastDT = currentDT = Now;
            endDT = startDT.AddSeconds(duration);
            store.SetString(startTickSaveKey, Format(startDT));
            store.SetString(endTickSaveKey, Format(endDT));
            store.SetString(lastTickSaveKey, Format(lastDT));
        }

        public GlobalTimer(KeyValueStore store, IClock clock, string timerName)
        {
            this.store = store ?? throw new ArgumentNullException(nameof(store));
            this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
            name = CheckName(timerName);
            lastDT = currentDT = Now;
            if (!Exist(store, name))
            {
                // Nothing stored to resume: rather than run a countdown with no end, this one ends on its first update.
                startDT = endDT = lastDT;
                return;
            }
            BuildKeys();
            startDT = DTFromSring(store.GetString(startTickSaveKey), lastDT);
            endDT = DTFromSring(store.GetString(endTickSaveKey), lastDT);
        }

        static double Zero(double v) => double.IsNaN(v) ? 0 : v;

        static string CheckName(string timerName)
        {
            if (string.IsNullOrEmpty(timerName)) throw new ArgumentException("a timer needs a name", nameof(timerName));
            return timerName;
        }

        void BuildKeys()
        {
            endTickSaveKey = name + endTickSavePrefix;
            startTickSaveKey = name + startTickSavePrefix;
            lastTickSaveKey = name + lastTickSavePrefix;
        }

        /// <summary>Advances the countdown; once a second it reports the time passed and left, and the end once.</summary>
        public void Update()
        {
            if (IsTimePassed) return;
            currentDT = Now;
            dTimeSec = (currentDT - lastDT).TotalSeconds;
            // A clock set back is a tick at once too: otherwise nothing would be reported until it caught up again.
            if (dTimeSec >= 1.0 || dTimeSec < 0)
            {
                lastDT = currentDT;
                if (lastTickSaveKey != null) store.SetString(lastTickSaveKey, Format(lastDT));
                CalcTime();
                TickPassedSecondsEvent?.Invoke((currentDT - startDT).TotalSeconds);
                TickRestSecondsEvent?.Invoke(IsTimePassed ? 0 : Math.Max(0, (endDT - currentDT).TotalSeconds));
                TickPassedDaysHourMinSecEvent?.Invoke(days, hours, minutes, seconds);
                TickRestDaysHourMinSecEvent?.Invoke(rest_days, rest_hours, rest_minutes, rest_seconds);
            }
            if (currentDT >= endDT)
            {
                RemoveTimerPrefs();
                IsTimePassed = true;
                TimePassedEvent?.Invoke((endDT - startDT).TotalSeconds, (currentDT - startDT).TotalSeconds);
            }
        }

        /// <summary>Works out the elapsed and remaining parts as of the last tick (or the end, once passed).</summary>
        public void CalcTime()
        {
            var until = IsTimePassed ? endDT : lastDT;
            (days, hours, minutes, seconds) = Parts(until - startDT);
            (rest_days, rest_hours, rest_minutes, rest_seconds) = Parts(endDT - until);
            rest_days = Math.Max(rest_days, 0);
            rest_hours = Math.Max(rest_hours, 0);
            rest_minutes = Math.Max(rest_minutes, 0);
            rest_seconds = Math.Max(rest_seconds, 0f);
        }

        // Seconds take the milliseconds to the nearest whole second: 30.6 s reads as 31.
        static (int, int, int, float) Parts(TimeSpan span) =>
            (span.Days, span.Hours, span.Minutes, span.Seconds + (float)Math.Round(span.Milliseconds / 1000.0, MidpointRounding.ToEven));

        public void PassedTime(out int days, out int hours, out int minutes, out float seconds)
        {
            days = this.days; hours = this.hours; minutes = this.minutes; seconds = this.seconds;
        }

        public void RestTime(out int rest_days, out int rest_hours, out int rest_minutes, out float rest_seconds)
        {
            rest_days = this.rest_days; rest_hours = this.rest_hours; rest_minutes = this.rest_minutes; rest_seconds = this.rest_seconds;
        }

        public void RemoveTimerPrefs()
        {
            foreach (var key in new[] { startTickSaveKey, endTickSaveKey, lastTickSaveKey })
                if (key != null && store.HasKey(key)) store.DeleteKey(key);
        }

        // ---- on a timer name ----

        public static bool Exist(string timerName) => Exist(CurrentStore(), timerName);

        public static bool Exist(KeyValueStore store, string timerName) =>
            !string.IsNullOrEmpty(timerName)
            && store.HasKey(timerName + startTickSavePrefix)
            && store.HasKey(timerName + endTickSavePrefix)
            && store.HasKey(timerName + lastTickSavePrefix);

        public static void RemoveTimerPrefs(string timerName) => RemoveTimerPrefs(CurrentStore(), timerName);

        public static void RemoveTimerPrefs(KeyValueStore store, string timerName)
        {
            foreach (var prefix in new[] { startTickSavePrefix, endTickSavePrefix, lastTickSavePrefix })
                if (store.HasKey(timerName + prefix)) store.DeleteKey(timerName + prefix);
        }

        public static DateTime GetStartTick(string timerName) => StoredMoment(timerName, startTickSavePrefix);
        public static DateTime GetEndTick(string timerName) => StoredMoment(timerName, endTickSavePrefix);
        public static DateTime GetLastTick(string timerName) => StoredMoment(timerName, lastTickSavePrefix);

        static DateTime StoredMoment(string timerName, string prefix)
        {
            var store = CurrentStore();
            if (!Exist(store, timerName)) return DateTime.MinValue;
            return DTFromSring(store.GetString(timerName + prefix), CurrentClock().Now);
        }

        /// <summary>A stored moment; an empty or unreadable text is taken as now.</summary>
        public static DateTime DTFromSring(string text) => DTFromSring(text, CurrentClock().Now);

        static DateTime DTFromSring(string text, DateTime now)
        {
            if (string.IsNullOrEmpty(text)) return now;
            return DateTime.TryParse(text, Invariant, DateTimeStyles.None, out var moment) ? moment : now;
        }

        public static double GetTimeSpanSeconds(DateTime start, DateTime end) => (end - start).TotalSeconds;

        public static double GetTimeSpanSeconds(string start, string end)
        {
            var now = CurrentClock().Now;
            return GetTimeSpanSeconds(DTFromSring(start, now), DTFromSring(end, now));
        }

        /// <summary>A moment in its stored form, for example 03/07/2024 14:05:09.</summary>
        public static string Format(DateTime moment) => moment.ToString(MOMENT_FORMAT, CultureInfo.InvariantCulture);

        static KeyValueStore CurrentStore() =>
            (Scene.Current ?? throw new InvalidOperationException("a persistent timer needs a running scene (or a store and a clock)")).Store();

        static IClock CurrentClock() =>
            (Scene.Current ?? throw new InvalidOperationException("a persistent timer needs a running scene (or a store and a clock)")).Clock;
    }
}
