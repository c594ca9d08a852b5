namespace Backend.Events;

/// <summary>
/// Attempts counted per bucket over a sliding window of the service's clock. The counts are rows of the
/// database (rate_events), written in the request's transaction: they hold across restarts, and across
/// server processes that share one database.
/// </summary>
internal static class RateLimit
{
    /// <summary>Counts one attempt in the bucket; false (and nothing counted) when the bucket is full.</summary>
    public static bool Allow(RequestContext ctx, string bucket, int limit, TimeSpan window)
    {
        if (Full(ctx, bucket, limit, window)) return false;
        Count(ctx, bucket);
        return true;
    }

    /// <summary>The bucket holds <paramref name="limit"/> or more attempts within the window.</summary>
    public static bool Full(RequestContext ctx, string bucket, int limit, TimeSpan window)
    {
        var since = (ctx.Now - window).ToUnixTimeMilliseconds();
        ctx.Db.Execute("DELETE FROM rate_events WHERE bucket = $b AND at < $s", ("$b", bucket), ("$s", since));
        var count = (long)ctx.Db.Scalar("SELECT COUNT(*) FROM rate_events WHERE bucket = $b AND at >= $s",
            ("$b", bucket), ("$s", since))!;
        return count >= limit;
    }

    public static void Count(RequestContext ctx, string bucket) =>
        ctx.Db.Execute("INSERT INTO rate_events (bucket, at) VALUES ($b, $a)", ("$b", bucket), ("$a", ctx.NowMs));

    public static void Clear(RequestContext ctx, string bucket) =>
        ctx.Db.Execute("DELETE FROM rate_events WHERE bucket = $b", ("$b", bucket));
}
