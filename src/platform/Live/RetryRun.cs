namespace BarrelDeck.Platform;

/// <summary>The retry rule every live source follows while an attempt is under way: try, and after
/// each try that did not end the attempt wait the back-off's next delay and try again. Every failed
/// try is logged; the caller hears of the first failure of each run of them (after the start, and
/// after each lost connection). The source says what a try came to and how each case reads in the log.</summary>
internal static class RetryRun
{
    /// <summary>What one try came to, as the retry rule sees it.</summary>
    public enum Result { Over, Lost, Failed }

    public static async Task RunAsync(Func<Task<(Result Result, string Reason)>> tryOnce, RetryBackoff backoff,
        Action<string, string> logLost, Action<string, string> logFailed, Action<Exception> report, CancellationToken stop)
    {
        bool reportFailure = true;
        while (!stop.IsCancellationRequested)
        {
            var (result, reason) = await tryOnce().ConfigureAwait(false);
            if (result == Result.Over) break;
            var wait = backoff.Next();
            string again = $"trying again in {wait.TotalSeconds:0.0} s";
            if (result == Result.Lost)
            {
                logLost(reason, again);
                reportFailure = true;
            }
            else
            {
                logFailed(reason, again);
                if (reportFailure) report(new LiveConnectionException(reason));
                reportFailure = false;
            }
            try { await Task.Delay(wait, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>Passes <paramref name="error"/> to the caller's failure callback; a fault inside the
    /// callback is logged, never thrown into the retry loop.</summary>
    public static void Report(Action<Exception>? onError, Exception error, Log log, string source)
    {
        try { onError?.Invoke(error); }
        catch (Exception fault) { log.Error($"{source}: the failure callback failed: {fault}"); }
    }
}
