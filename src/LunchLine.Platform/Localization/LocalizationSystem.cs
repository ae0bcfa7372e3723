using System.Globalization;
using System.Runtime.CompilerServices;
using LunchLine.Platform.Core;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Localization;

/// <summary>
/// The string tables of the app's locales (content "localization/&lt;locale&gt;.json") and the selected
/// locale. The selection is kept under "selected-locale" in the key/value store and restored at start;
/// with nothing (or an unknown code) stored, the first available locale is selected.
/// </summary>
public sealed class LocalizationSystem
{
    /// <summary>The key/value store key holding the selected locale's code.</summary>
    public const string SelectedLocaleKey = "selected-locale";

    /// <summary>Korean first, English second.</summary>
    public static readonly IReadOnlyList<string> DefaultLocales = ["ko", "en"];

    private readonly IKeyValueStore store;
    private readonly ILogger logger;
    private readonly Dictionary<string, StringTable> tables = new(StringComparer.Ordinal);
    private readonly HashSet<(string Locale, string Key)> reportedMissing = [];
    private string selected;

    /// <summary>Loads the string table of every locale in <paramref name="locales"/> (ko and en by default) and the stored selection.</summary>
    public LocalizationSystem(IResources resources, IKeyValueStore store, ILogger logger, IReadOnlyList<string>? locales = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(logger);
        this.store = store;
        this.logger = logger;
        locales ??= DefaultLocales;
        if (locales.Count == 0)
            throw new ArgumentException("At least one locale is needed.", nameof(locales));
        AvailableLocales = [.. locales];
        foreach (var locale in AvailableLocales)
            tables[locale] = Load(resources, locale);

        var stored = store.GetString(SelectedLocaleKey, "");
        selected = !string.IsNullOrEmpty(stored) && tables.ContainsKey(stored) ? stored : AvailableLocales[0];
    }

    /// <summary>The locale codes in their configured order.</summary>
    public IReadOnlyList<string> AvailableLocales { get; }

    /// <summary>
    /// The locale whose texts are shown. Setting an available locale stores it, then raises
    /// <see cref="SelectedLocaleChanged"/> when it differs; an unknown code is logged and ignored.
    /// </summary>
    public string SelectedLocale
    {
        get => selected;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!tables.ContainsKey(value))
            {
                logger.LogWarning("Locale \"{Locale}\" is not available; keeping \"{Selected}\".", value, selected);
                return;
            }
            store.SetString(SelectedLocaleKey, value);
            if (value == selected)
                return;
            selected = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new locale code after the selection changed.</summary>
    public event Action<string>? SelectedLocaleChanged;

    /// <summary>The table of a locale, or null when the locale is not available.</summary>
    public StringTable? GetTable(string locale) => tables.GetValueOrDefault(locale);

    /// <summary>The entry in the selected locale, if it has one.</summary>
    public bool TryGetString(string key, out string text) => tables[selected].TryGet(key, out text);

    /// <summary>The entry in the selected locale; a missing entry shows as "[key]" and is logged once.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (tables[selected].TryGet(key, out var text))
            return text;
        if (reportedMissing.Add((selected, key)))
            logger.LogWarning("No \"{Locale}\" text for the key \"{Key}\".", selected, key);
        return MissingMarker(key);
    }

    /// <summary>The entry with "{0}", "{1}", ... filled in; a faulty entry is shown unfilled and logged.</summary>
    public string Format(string key, params object?[] args)
    {
        var text = GetString(key);
        if (args is null || args.Length == 0)
            return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            logger.LogWarning("The \"{Locale}\" text of \"{Key}\" is not a valid format for {Count} values.", selected, key, args.Length);
            return text;
        }
    }

    /// <summary>What a key without an entry shows, so it is seen on screen.</summary>
    public static string MissingMarker(string key) => "[" + key + "]";

    private StringTable Load(IResources resources, string locale)
    {
        var json = resources.ReadText($"localization/{locale}.json");
        if (json is null)
        {
            logger.LogError("String table localization/{Locale}.json not found; its texts show as missing.", locale);
            return new StringTable(locale, new Dictionary<string, string>());
        }
        try
        {
            return StringTable.Parse(locale, json);
        }
        catch (FormatException e)
        {
            logger.LogError("String table localization/{Locale}.json cannot be read: {Reason}", locale, e.Message);
            return new StringTable(locale, new Dictionary<string, string>());
        }
    }
}

/// <summary>The engine's localization.</summary>
public static class LocalizationEngineExtensions
{
    private static readonly ConditionalWeakTable<Engine, LocalizationSystem> Systems = [];

    /// <summary>The engine's localization system (made on first use from its resources and store).</summary>
    public static LocalizationSystem Localization(this Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, e => new LocalizationSystem(e.Services.Resources, e.Services.Store, e.Log("Localization")));
    }
}
