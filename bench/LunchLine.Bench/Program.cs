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
        if (args is ["game-quick", ..])
        {
            QuickGame();
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void QuickGame()
    {
        for (var round = 0; round < 3; round++)
        {
            var host = GameBenchmarks.NewGame(seed: 5 + round);
            while (MainGame.I is not { timeCount: true })
                host.Step();
            host.Step(120);
            long frames = 0;
            var quietFrames = 0L;
            var quietBytes = 0L;
            var watch = System.Diagnostics.Stopwatch.StartNew();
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
