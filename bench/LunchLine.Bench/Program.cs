using LunchLine.Game.Serving;

namespace LunchLine.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "game-quick": a plain stopwatch run of whole games and of allocations per frame, without BenchmarkDotNet.
        if (args is ["game-long", ..])
        {
            var host = GameBenchmarks.NewGame(seed: 5);
            var w = System.Diagnostics.Stopwatch.StartNew();
            var frames = 0;
            while (w.Elapsed.TotalSeconds < 15)
            {
                host.Step();
                frames++;
            }
            Console.WriteLine($"{w.Elapsed.TotalMicroseconds / frames:F2} us/frame over {frames} frames");
            return;
        }
        if (args is ["game-parts", ..])
        {
            Parts();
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
        for (var round = 0; round < 4; round++)
        {
            var freeze = round == 3;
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
                if (freeze)
                {
                    foreach (var sg in host.Engine.FindObjectsOfType<LunchLine.Platform.Animation.SkeletonGraphic>())
                        sg.Freeze = true;
                }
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

    private static void Parts()
    {
        static double Time(LunchLine.Platform.Headless.HeadlessHost host, int frames)
        {
            var w = System.Diagnostics.Stopwatch.StartNew();
            host.Step(frames);
            return w.Elapsed.TotalMicroseconds / frames;
        }
        for (var round = 0; round < 2; round++)
        {
            var host = GameBenchmarks.NewGame(seed: 5);
            while (MainGame.I is not { timeCount: true })
                host.Step();
            Console.WriteLine($"with bot: {Time(host, 1200):F2} us/frame");
            var bot = host.Engine.FindObjectOfType<LunchLine.Game.Scenes.AutoplayBot>()!;
            bot.Enabled = false;
            Console.WriteLine($"no bot: {Time(host, 600):F2} us/frame");
            foreach (var sg in host.Engine.FindObjectsOfType<LunchLine.Platform.Animation.SkeletonGraphic>())
                sg.Freeze = true;
            Console.WriteLine($"no bot, skeletons frozen: {Time(host, 600):F2} us/frame");
            foreach (var c in host.Engine.FindObjectsOfType<CharacterController>())
                c.Enabled = false;
            foreach (var c in host.Engine.FindObjectsOfType<Character>())
                c.Enabled = false;
            Console.WriteLine($"... and queue off: {Time(host, 600):F2} us/frame");
            MainGame.I!.Enabled = false;
            Console.WriteLine($"... and controller off: {Time(host, 600):F2} us/frame");
            var skeletons = host.Engine.FindObjectsOfType<LunchLine.Platform.Animation.SkeletonGraphic>();
            foreach (var sg in skeletons)
                sg.Enabled = false;
            Console.WriteLine($"... and all {skeletons.Count} skeletons asleep: {Time(host, 600):F2} us/frame");
            var byType = host.Engine.FindObjectsOfType<LunchLine.Platform.Core.Component>()
                .GroupBy(c => c.GetType().Name).Select(g => $"{g.Key}:{g.Count()}");
            Console.WriteLine(string.Join(' ', byType));
            host.Engine.Scenes.Load("Empty");
            Console.WriteLine($"empty scene with the shell: {Time(host, 600):F2} us/frame");
        }
    }
}
