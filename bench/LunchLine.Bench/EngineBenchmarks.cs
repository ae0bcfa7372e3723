using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Bench;

/// <summary>
/// One frame of the engine over an empty-ish scene of 2,000 objects: a canvas of panels with pictures and
/// labels, a few dozen components with per-frame work and running routines, as a busy game screen has.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private Engine _engine = null!;
    private NullRenderer _renderer = null!;

    [Params(2000)]
    public int Objects { get; set; }

    /// <summary>Every n-th object carries a component with per-frame work and a routine.</summary>
    [Params(40, 1)]
    public int SpinnerEvery { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        _engine.Scenes.Register("Bench", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var made = 1;
            var picture = new Picture("bench/tile", 64, 64);
            for (var row = 0; made < Objects; row++)
            {
                var panel = new GameObject("Row" + row, canvas);
                panel.AddComponent<Image>().Color = new Color(0.9f, 0.8f, 0.7f);
                panel.RectTransform!.SetAnchored(new Vector2(0.5f, 0f), new Vector2(1000, 40), new Vector2(0, row * 45));
                made++;
                for (var i = 0; i < 9 && made < Objects; i++, made++)
                {
                    var cell = new GameObject("Cell" + i, panel);
                    if (i % 3 == 2)
                        cell.AddComponent<Label>().Text = "cell " + i;
                    else
                        cell.AddComponent<Image>().Picture = picture;
                    cell.RectTransform!.SetAnchored(new Vector2(i / 9f, 0.5f), new Vector2(40, 40), Vector2.Zero);
                    if ((made % SpinnerEvery) == 0)
                        cell.AddComponent<Spinner>();
                }
            }
        });
        _engine.Scenes.Load("Bench");
        for (var i = 0; i < 10; i++)
            _engine.Tick(1f / 60f);
        _renderer = new NullRenderer();
        _engine.Render(_renderer);
    }

    [Benchmark]
    public void Tick() => _engine.Tick(1f / 60f);

    [Benchmark]
    public void Render() => _engine.Render(_renderer);

    /// <summary>Turns its object every frame and runs a routine that waits a little, then waits again.</summary>
    private sealed class Spinner : Component
    {
        protected override void OnStart() => StartRoutine(Pulse());

        protected override void OnUpdate() => GameObject.LocalRotation += 90f * Engine.Time.DeltaTime;

        private IEnumerator Pulse()
        {
            var wait = Wait.Seconds(0.5f);
            while (true)
            {
                GameObject.LocalScale = GameObject.LocalScale.X > 1f ? Vector2.One : new Vector2(1.1f);
                yield return wait;
                yield return null;
            }
        }
    }
}
