using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Localization;

/// <summary>
/// Fills a label with the entry of <see cref="Key"/> in the selected locale: when the key or the
/// arguments are set, when shown, and on every locale change. Without a key the label is left alone.
/// </summary>
public sealed class LocalizedLabel : Component
{
    private string? key;
    private object?[] arguments = [];
    private Label? label;
    private LocalizationSystem? system;

    /// <summary>The entry key (the Korean text for the game's messages).</summary>
    public string? Key
    {
        get => key;
        set
        {
            key = value;
            Refresh();
        }
    }

    /// <summary>The label filled; by default the one on this object.</summary>
    public Label? Label
    {
        get => label ??= GetComponent<Label>();
        set
        {
            label = value;
            Refresh();
        }
    }

    /// <summary>Values put into the entry's "{0}", "{1}", ... placeholders.</summary>
    public IReadOnlyList<object?> Arguments => arguments;

    /// <summary>Sets the values of the entry's placeholders and refreshes the text.</summary>
    public void SetArguments(params object?[] values)
    {
        arguments = values ?? [];
        Refresh();
    }

    /// <summary>Sets the key and its arguments at once.</summary>
    public void SetKey(string key, params object?[] values)
    {
        this.key = key;
        SetArguments(values);
    }

    /// <summary>Writes the current text into the label now.</summary>
    public void Refresh()
    {
        if (string.IsNullOrEmpty(key) || Label is not { } target)
            return;
        var localization = system ??= Engine.Localization();
        target.Text = arguments.Length == 0 ? localization.GetString(key) : localization.Format(key, arguments);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        system = Engine.Localization();
        system.SelectedLocaleChanged += OnLocaleChanged;
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnShow() => Refresh();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (system is not null)
            system.SelectedLocaleChanged -= OnLocaleChanged;
    }

    private void OnLocaleChanged(string locale) => Refresh();
}
