/*
 * Builds the pieces a UI test needs: a host with one loaded scene, and the canvas, panels and
 * buttons in it. HostWith runs the build callback during the load, and the callback can call the
 * other helpers, parents first.
 */
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests;

/// <summary>Small builders shared by the tests.</summary>
internal static class TestScenes
{
    public static HeadlessHost HostWith(Action<Scene> build, string name = "Test")
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(name, build);
        host.Load(name);
        // The host has not been stepped, so start hooks in the new scene have yet to run.
        return host;
    }

    public static GameObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name, scene);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public static GameObject Panel(GameObject parent, string name, Vector2 center, Vector2 size, bool raycast = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>().RaycastTarget = raycast;
        go.RectTransform!.SetAnchored(Vector2.Zero, size, center);
        return go;
    }

    public static Button Button(GameObject parent, string name, Vector2 center, Vector2 size, Action onClick)
    {
        // Leaves raycast at its default of true, so the button's image is a raycast target.
        var go = Panel(parent, name, center, size);
        var button = go.AddComponent<Button>();
        button.Clicked += onClick;
        return button;
    }
}
