/*
 * Tests the Korean and English text tables, the LocalizationSystem that selects between them, and
 * the LocalizedLabel that shows their entries. The tables are keyed by the Korean text itself.
 * Tests of the system alone create it through System, with an in-memory store and a list logger,
 * while label tests run a scene in a headless host and switch the locale through its engine.
 * Regular expressions compare placeholders and look for Korean left in English entries.
 */
using System.Text.RegularExpressions;
using LunchLine.Platform.Content;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Services;
using LunchLine.Platform.Tests.Animation;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tests.Localization;

public partial class LocalizationTests
{
    /// <summary>
    /// Shared by the tests that build their own system; selection and log stay separate because
    /// System creates a new store and logger unless it is given one.
    /// </summary>
    private static readonly ContentResources Content = new(ContentRoot.Find());

    private static LocalizationSystem System(IKeyValueStore? store = null, ListLogger? log = null) =>
        new(Content, store ?? new MemoryKeyValueStore(), log ?? new ListLogger());

    [Fact]
    public void Both_tables_hold_the_same_keys_and_the_same_placeholders()
    {
        var system = System();
        var ko = system.GetTable("ko")!;
        var en = system.GetTable("en")!;
        // Sorting first makes this a comparison of contents, so the two tables may list their
        // entries in different orders.
        Assert.Equal(ko.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        foreach (var key in ko.Keys)
        {
            ko.TryGet(key, out var k);
            en.TryGet(key, out var e);
            Assert.False(string.IsNullOrWhiteSpace(e), $"\"{key}\" has an empty English text");
            // Placeholders are compared sorted, since a translation may need them in another
            // order. One that is missing, added or formatted differently still fails.
            Assert.Equal(Placeholders(k), Placeholders(e));
        }
    }

    // The messages the game shows by key, and the collection set titles.
    [Theory]
    [InlineData("재화가 부족합니다.")]
    [InlineData("최대 레벨입니다.")]
    [InlineData("보상을 받았습니다.")]
    [InlineData("네트워크 에러.")]
    [InlineData("사용할 수 없는 ID 입니다.")]
    [InlineData("특수문자는 입력불가!")]
    [InlineData("8자 이하만 가능합니다.")]
    [InlineData("이미 사용중인 닉네임 입니다.")]
    [InlineData("두더지의 급식시간")]
    [InlineData("발가락 샘의 복장검사")]
    [InlineData("밥통이 컵라면 끓여주기")]
    [InlineData("공포의 소지품 검사")]
    [InlineData("선생님 몰래")]
    public void Game_message_keys_are_Korean_in_ko_and_translated_in_en(string key)
    {
        var system = System();
        Assert.True(system.GetTable("ko")!.TryGet(key, out var ko));
        // The key doubles as the Korean text, so a changed Korean entry under an old key fails
        // here.
        Assert.Equal(key, ko);
        Assert.True(system.GetTable("en")!.TryGet(key, out var en));
        // A single Hangul syllable left in the English entry is enough to fail.
        Assert.DoesNotMatch(HangulPattern(), en);
    }

    [Fact]
    public void A_missing_entry_shows_a_marker_and_logs_once()
    {
        var log = new ListLogger();
        var system = System(log: log);
        Assert.Equal("[없는 키]", system.GetString("없는 키"));
        // The second request must return the same marker but add no log line; otherwise a label
        // asking repeatedly would flood the log.
        Assert.Equal("[없는 키]", system.GetString("없는 키"));
        Assert.Single(log.Lines, l => l.Contains("없는 키", StringComparison.Ordinal));
        // A miss must not disturb later lookups of keys that exist.
        Assert.Equal("설정", system.GetString("설정"));
    }

    [Theory]
    [InlineData(null, "ko")]
    [InlineData("", "ko")]
    [InlineData("en", "en")]
    [InlineData("ko", "ko")]
    [InlineData("fr", "ko")]
    public void The_stored_selection_is_restored_at_start_and_anything_else_selects_the_first(string? stored, string expected)
    {
        var store = new MemoryKeyValueStore();
        // The store has to be filled before the system is created, because the selection is read
        // at that point. A null case leaves the key unset, as on a first start.
        if (stored is not null)
            store.SetString(LocalizationSystem.SelectedLocaleKey, stored);
        var system = System(store);
        // The order matters as well: the first locale, ko, is the fallback for an unset, empty or
        // unknown code.
        Assert.Equal(["ko", "en"], system.AvailableLocales);
        Assert.Equal(expected, system.SelectedLocale);
    }

    [Fact]
    public void Selecting_stores_the_code_notifies_on_change_and_ignores_unknown_codes()
    {
        var store = new MemoryKeyValueStore();
        var system = System(store);
        var changes = new List<string>();
        system.SelectedLocaleChanged += changes.Add;

        system.SelectedLocale = "en";
        // Selecting the current locale again, or the unknown xx, must raise no event, so three
        // assignments yield one change.
        system.SelectedLocale = "en";
        system.SelectedLocale = "xx";
        Assert.Equal(["en"], changes);
        // Read after the attempt with xx, so this also shows that an unknown code does not
        // overwrite the stored one.
        Assert.Equal("en", store.GetString(LocalizationSystem.SelectedLocaleKey));
        Assert.Equal("Settings", system.GetString("설정"));
        // A second system on the same store stands for the next start of the game.
        Assert.Equal("en", System(store).SelectedLocale);
    }

    [Theory]
    [InlineData("ko", "제한 시간 +12초")]
    [InlineData("en", "Time limit +12s")]
    public void Formatted_entries_fill_their_placeholders(string locale, string expected)
    {
        var system = System();
        system.SelectedLocale = locale;
        // The key itself contains {0}; the entry is looked up first and the number is then put
        // into the text found, so each locale can place it differently.
        Assert.Equal(expected, system.Format("제한 시간 +{0}초", 12));
    }

    [Fact]
    public void A_localized_label_follows_its_key_and_every_locale_change()
    {
        var host = new HeadlessHost();
        LocalizedLabel? localized = null;
        host.Engine.Scenes.Register("Labels", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Title", canvas);
            // Added before the Label it drives, so the component must cope with its label arriving
            // later.
            localized = go.AddComponent<LocalizedLabel>();
            go.AddComponent<Label>().Text = "as authored";
        });
        host.Load("Labels");
        var label = localized!.GameObject.GetComponent<Label>()!;
        // Until a key is set, the text given in the scene is left alone.
        Assert.Equal("as authored", label.Text);

        localized.Key = "두더지의 급식시간";
        Assert.Equal("두더지의 급식시간", label.Text);
        host.Engine.Localization().SelectedLocale = "en";
        Assert.Equal("The Mole's Lunchtime", label.Text);
        // The argument has to be kept with the key: the later switch to ko formats 3.5 again
        // without another SetKey call.
        localized.SetKey("마법 국자 +{0}초", 3.5);
        Assert.Equal("Magic ladle +3.5s", label.Text);
        host.Engine.Localization().SelectedLocale = "ko";
        Assert.Equal("마법 국자 +3.5초", label.Text);

        // No frame is stepped after Destroy, so the label must stop following the locale at once,
        // not at the next update.
        localized.GameObject.Destroy();
        host.Engine.Localization().SelectedLocale = "en";   // a destroyed label no longer listens
        Assert.Equal("마법 국자 +3.5초", label.Text);
    }

    [Theory]
    [InlineData(false)]   // never shown before the switch
    [InlineData(true)]    // shown, then hidden
    public void A_label_hidden_during_a_locale_change_shows_the_new_locale(bool shownFirst)
    {
        var host = new HeadlessHost();
        GameObject? panel = null;
        LocalizedLabel? localized = null;
        host.Engine.Scenes.Register("Labels", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            panel = new GameObject("Panel", canvas);
            // With false the panel is inactive before its label exists, so the label's first
            // activation comes only after the locale has changed.
            panel.SetActive(shownFirst);
            var go = new GameObject("Title", panel);
            go.AddComponent<Label>();
            localized = go.AddComponent<LocalizedLabel>();
            localized.Key = "두더지의 급식시간";
        });
        host.Load("Labels");
        host.Step();
        panel!.SetActive(false);
        // The label is hidden while the change is announced, so it has to fetch its text again
        // when it is shown.
        host.Engine.Localization().SelectedLocale = "en";
        panel.SetActive(true);
        host.Step();
        Assert.Equal("The Mole's Lunchtime", localized!.GameObject.GetComponent<Label>()!.Text);
        // Checked without a step: once visible again, the label must follow a change immediately.
        host.Engine.Localization().SelectedLocale = "ko";
        Assert.Equal("두더지의 급식시간", localized.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Each_engine_has_its_own_selection()
    {
        // Both engines exist before the selection changes, so shared state or a shared event
        // between them would show up in b.
        var a = new HeadlessHost().Engine.Localization();
        var b = new HeadlessHost().Engine.Localization();
        a.SelectedLocale = "en";
        Assert.Equal("ko", b.SelectedLocale);
    }

    /// <summary>
    /// Repeated placeholders stay in the list, so their number counts too: a text using {0} twice
    /// does not match one using it once.
    /// </summary>
    private static List<string> Placeholders(string text) =>
        [.. PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Takes in a format part after the number, so {0} and {0:F1} count as different placeholders.
    /// </summary>
    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Covers whole Hangul syllables only; digits, punctuation and Latin letters do not match.
    /// </summary>
    [GeneratedRegex(@"\p{IsHangulSyllables}")]
    private static partial Regex HangulPattern();
}
