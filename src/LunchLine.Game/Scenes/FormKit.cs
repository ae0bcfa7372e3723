using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Scenes;

/// <summary>Builders for the sign-in and settings screens: localized labels, labelled buttons and text fields.</summary>
internal static class FormKit
{
    /// <summary>A label centred at <paramref name="offset"/> from the parent's centre showing the entry of <paramref name="key"/>.</summary>
    public static Label Localized(GameObject parent, string name, string key, float size, Color color, Vector2 offset, Vector2 box)
    {
        var label = SceneKit.Text(parent, name, string.Empty, size, color, offset, box, centered: true);
        label.GameObject.AddComponent<LocalizedLabel>().Key = key;
        return label;
    }

    /// <summary>A button drawn by <paramref name="picture"/> (or a plain colour) with a localized label in <paramref name="labelBox"/>.</summary>
    public static Button LabelledButton(GameObject parent, string name, Picture? picture, Color fallback, Vector2 offset, Vector2 size,
        string key, float fontSize, Color ink, Vector2? labelOffset = null, Vector2? labelBox = null)
    {
        var button = SceneKit.Button(parent, name, picture, offset, size, centered: true, color: picture is null ? fallback : null);
        Localized(button.GameObject, "Label", key, fontSize, ink, labelOffset ?? Vector2.Zero, labelBox ?? (size - new Vector2(40f, 20f)));
        return button;
    }

    /// <summary>A one-line text field on <paramref name="picture"/> with a localized placeholder.</summary>
    public static InputField TextField(GameObject parent, string name, Picture? picture, Vector2 offset, Vector2 size, string placeholderKey, float fontSize)
    {
        var image = SceneKit.Picture(parent, name, picture, offset, size, centered: true, raycast: true);
        if (picture is null)
            image.Color = Color.White;
        var field = image.GameObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        var text = SceneKit.Text(image.GameObject, "Text", string.Empty, fontSize, SceneKit.Ink, Vector2.Zero, size - new Vector2(60f, 10f), centered: true);
        var placeholder = Localized(image.GameObject, "Placeholder", placeholderKey, fontSize * 0.85f, SceneKit.Ink.WithAlpha(0.45f), Vector2.Zero, size - new Vector2(60f, 10f));
        field.TextLabel = text;
        field.Placeholder = placeholder;
        return field;
    }
}
