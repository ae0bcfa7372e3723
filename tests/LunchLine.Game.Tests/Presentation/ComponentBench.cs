using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Tests.Presentation;

/// <summary>A canvas on the headless host at 60 frames per second for trying one component at a time, with the shared values fresh.</summary>
internal sealed class ComponentBench : IDisposable
{
    public const float Frame = 1f / 60f;

    public ComponentBench()
    {
        UserDatas.ResetValues();
        GlobalDatas.globalTimeSpeed.Value = 1f;
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("Bench", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
        });
        Host.Load("Bench");
        Canvas = Host.Engine.Find("Canvas")!;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameObject Canvas { get; }

    /// <summary>A new UI element of the given size at the canvas centre.</summary>
    public GameObject Element(string name, Vector2? size = null, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas);
        go.AddComponent<RectTransform>().SetAnchored(new Vector2(0.5f, 0.5f), size ?? new Vector2(100f, 100f), Vector2.Zero);
        return go;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Engine.Quit();
        UserDatas.ResetValues();
        GlobalDatas.globalTimeSpeed.Value = 1f;
    }
}
