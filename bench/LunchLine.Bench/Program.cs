/*
 * Picks a run mode from the first command-line argument. Each named mode runs by hand-written
 * timing code, prints its figures to the console and returns, so BenchmarkDotNet takes over only
 * when no mode matched. The game modes step a headless host from GameBenchmarks.NewGame and read
 * progress through the static MainGame.I. The rank mode shares one store between a filling thread
 * and an asking thread, which must be joined before its results are read.
 */
using LunchLine.Game.Serving;

namespace LunchLine.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "game-long": 10 s of games one after another (warm JIT), the per-frame cost in the steady state of play.
        // "game-quick": three whole games, counting the frames that allocate (cold JIT: the times are not steady).
        if (args is ["game-long", ..])
        {
            var host = GameBenchmarks.NewGame(seed: 5);
            var w = System.Diagnostics.Stopwatch.StartNew();
            var frames = 0;
            // The clock is checked between steps, so the run ends with the first frame that passes
            // ten seconds. Scene loading and tutorial-free start-up frames count too.
            while (w.Elapsed.TotalSeconds < 10)
            {
                host.Step();
                frames++;
            }
            var entry = host.Engine.FindObjectOfType<BenchSession>()!;
            Console.WriteLine($"{w.Elapsed.TotalMicroseconds / frames:F2} us/frame over {frames} frames, {entry.GamesStarted} games, " +
                $"{MainGame.I!.perfectScore} perfect meals in the last, {host.Engine.FindObjectsOfType<Character>().Count} pupils on screen");
            return;
        }
        if (args is ["rank-rebuild", ..])
        {
            RankRebuild();
            return;
        }
        if (args is ["token-login", ..])
        {
            TokenLoginBench.Run();
            return;
        }
        // The slice captures what follows the mode name: its first item is the PostgreSQL
        // connection string, and without one null is passed, which skips PostgreSQL.
        if (args is ["rank-rebuild-store", .. var rest])
        {
            RankStoreRebuild.Run(rest.Length > 0 ? rest[0] : null);
            return;
        }
        if (args is ["game-quick", ..])
        {
            QuickGame();
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// "rank-rebuild": refills a rank table of one million players (batches as the database hands them over)
    /// while another thread keeps asking "my rank", and prints the fill time and the rank calls' latencies.
    /// </summary>
    private static void RankRebuild()
    {
        const int players = 1_000_000;
        var random = new Random(11);
        // Built into an array up front so that making rows is not timed. Scores fall in 0 to 4999,
        // so about 200 players share each score.
        var rows = Enumerable.Range(1, players).Select(id => new LunchLine.Backend.Storage.RankEntryRecord(id, random.Next(0, 5000), id)).ToArray();
        // Each call starts a fresh pass of 100 batches; the chunks are cut lazily, so that copying
        // is part of the fill time.
        IEnumerable<IReadOnlyList<LunchLine.Backend.Storage.RankEntryRecord>> Batches() => rows.Chunk(10_000);
        using var ranks = new LunchLine.Backend.Ranks.MemoryRankStore();
        // This untimed fill comes first so that the asker finds a full table from its first
        // question.
        ranks.Fill("t", Batches());
        for (var round = 0; round < 3; round++)
        {
            var latencies = new List<double>();
            var filling = true;
            var asker = new Thread(() =>
            {
                var probe = new Random(round);
                // The volatile read makes the loop notice the flag written by the main thread; a
                // plain read could be cached and spin forever.
                while (Volatile.Read(ref filling))
                {
                    var start = System.Diagnostics.Stopwatch.GetTimestamp();
                    // Answered at once by the in-process store.
                    _ = ranks.FindAsync("t", probe.Next(1, players + 1)).Result;
                    _ = ranks.TopAsync("t", 10).Result;
                    latencies.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                }
            });
            asker.Start();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            ranks.Fill("t", Batches());
            watch.Stop();
            // Clear the flag, then join: the list is not thread-safe, and only after the join may
            // this thread sort it.
            Volatile.Write(ref filling, false);
            asker.Join();
            latencies.Sort();
            Console.WriteLine($"fill {watch.Elapsed.TotalMilliseconds:F0} ms; during it {latencies.Count} rank calls (my rank + top 10), " +
                $"p50 {latencies[latencies.Count / 2]:F1} us, p99 {latencies[(int)(latencies.Count * 0.99)]:F1} us, max {latencies[^1]:F0} us");
        }
    }

    private static void QuickGame()
    {
        for (var round = 0; round < 3; round++)
        {
            var host = GameBenchmarks.NewGame(seed: 5 + round);
            // The pattern also matches a null MainGame.I, so the host keeps stepping while the
            // scene has yet to create the game.
            while (MainGame.I is not { timeCount: true })
                host.Step();
            host.Step(120);
            long frames = 0;
            var quietFrames = 0L;
            var quietBytes = 0L;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // This counter covers the current thread only, so allocations made on other threads
            // are not in the printed figures.
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            while (MainGame.I is not { state: MainGame.MainGameState.timeOver })
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var spent = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                if (spent == 0)
                    quietFrames++;
                else
                    quietBytes += spent;
            }
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Console.WriteLine(
                $"game {round}: {frames} frames, {watch.Elapsed.TotalMicroseconds / frames:F2} us/frame, " +
                $"{bytes / (double)frames:F1} B/frame on average, {quietFrames * 100.0 / frames:F1}% of frames allocate nothing, " +
                $"perfect meals {MainGame.I!.perfectScore}");
            host.Engine.Quit();
        }
    }
}
