/*
 * Keeps request counts, status counts and a latency histogram for each route in memory. The
 * middleware times a request and passes the result to Record, which updates that route's entry
 * while other requests do the same. Snapshot turns the entries into a report, and Quantile
 * estimates percentiles from the buckets, so no single latency is kept.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Blockwise.Server.Api;

// Request counts and latencies per call, for this instance since it started.
public sealed class RequestMetrics
{
    // Upper bounds of the latency buckets, in milliseconds; the last bucket holds everything slower.
    static readonly double[] Bounds = [0.25, 0.5, 1, 2, 3, 5, 7.5, 10, 15, 20, 30, 50, 75, 100, 200, 500, 1000, 2000, 5000];

    sealed class Route
    {
        /// <summary>
        /// One more than Bounds, for requests slower than the last bound.
        /// </summary>
        public readonly long[] Buckets = new long[Bounds.Length + 1];
        public readonly ConcurrentDictionary<int, long> Statuses = new();
        public long Count;
        public double TotalMs;
    }

    readonly ConcurrentDictionary<string, Route> routes = new();
    readonly long started = Stopwatch.GetTimestamp();

    public void Record(string route, int status, double milliseconds)
    {
        var entry = routes.GetOrAdd(route, _ => new Route());
        // Bounds are inclusive: 5 ms lands in the bucket of 5 and 5.1 ms in that of 7.5. Above
        // 5000 ms FindIndex gives -1, which is mapped to the extra last bucket.
        var bucket = Array.FindIndex(Bounds, b => milliseconds <= b);
        Interlocked.Increment(ref entry.Buckets[bucket < 0 ? Bounds.Length : bucket]);
        Interlocked.Increment(ref entry.Count);
        entry.Statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
        lock (entry)
            entry.TotalMs += milliseconds;
    }

    /// <summary>
    /// The routes query is lazy, so the counters are read when the result is enumerated and not
    /// when this returns.
    /// </summary>
    public object Snapshot() => new
    {
        uptimeSeconds = Math.Round(Stopwatch.GetElapsedTime(started).TotalSeconds),
        routes = routes.OrderBy(r => r.Key).Select(r => new
        {
            route = r.Key,
            requests = Interlocked.Read(ref r.Value.Count),
            statuses = r.Value.Statuses.OrderBy(s => s.Key).ToDictionary(s => s.Key.ToString(), s => s.Value),
            meanMs = r.Value.Count == 0 ? 0 : Math.Round(r.Value.TotalMs / r.Value.Count, 3),
            p50Ms = Quantile(r.Value, 0.50),
            p99Ms = Quantile(r.Value, 0.99),
        }),
    };

    // The upper bound of the bucket the quantile falls in.
    static double Quantile(Route route, double q)
    {
        var total = route.Buckets.Sum();
        if (total == 0)
            return 0;
        // The rank is rounded up: for 5 requests the median is number 3. With 2 requests in the 1
        // ms bucket and 3 in the 2 ms bucket, seen goes 2, 5 and the answer is 2.
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < route.Buckets.Length; i++)
        {
            seen += route.Buckets[i];
            if (seen >= rank)
                return i < Bounds.Length ? Bounds[i] : double.PositiveInfinity;
        }
        return double.PositiveInfinity;
    }

    // Counts every request under the route it matched (its pattern, never its values).
    public static Func<RequestDelegate, RequestDelegate> Middleware(RequestMetrics metrics) => next => async context =>
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            // In the finally block, so a call that throws is counted too.
            var pattern = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(unmatched)";
            metrics.Record($"{context.Request.Method} {pattern}", context.Response.StatusCode,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    };
}
