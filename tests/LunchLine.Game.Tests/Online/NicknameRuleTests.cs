/*
 * Checks the nickname rules of PlatformLogin and the banned word list behind them. The theory runs
 * over a real embedded service, because the last rule needs a name that another player holds. The
 * other two tests need no service: one tries single characters on the special character check, the
 * other compares the list file with the loaded filter.
 */
using System.Text.RegularExpressions;
using LunchLine.Game.Online;
using LunchLine.Platform.Content;

namespace LunchLine.Game.Tests.Online;

public sealed class NicknameRuleTests
{
    /// <summary>
    /// The rows fix the order banned, special, length, taken. "씨발#" breaks two rules and reports
    /// the banned word; "급식!!!!!!!!!!" has 12 characters yet reports the special character. "씨발놈이다"
    /// passes because only a whole name matches a banned word.
    /// </summary>
    [Theory]
    [InlineData("", PlatformLogin.LengthText)]
    [InlineData("가나다라마바사아", null)]
    [InlineData("가나다라마바사아자", PlatformLogin.LengthText)]
    [InlineData("abcdefgh", null)]
    [InlineData("abcdefghi", PlatformLogin.LengthText)]
    [InlineData("b!tch", PlatformLogin.BannedText)]
    [InlineData("씨발", PlatformLogin.BannedText)]
    [InlineData("씨발#", PlatformLogin.BannedText)]
    [InlineData("씨발놈이다", null)]
    [InlineData("ANAL", null)]
    [InlineData("급식 왕", null)]
    [InlineData("급식-왕", null)]
    [InlineData("급식_왕", null)]
    [InlineData("급식.왕[1]", null)]
    [InlineData("급식#", PlatformLogin.SpecialCharacterText)]
    [InlineData("it's", PlatformLogin.SpecialCharacterText)]
    [InlineData("급식!!!!!!!!!!", PlatformLogin.SpecialCharacterText)]
    [InlineData("먼저온사람", PlatformLogin.TakenText)]
    public void The_first_rule_a_nickname_fails_gives_its_message(string text, string? message)
    {
        // The name must belong to someone else, so one guest takes it, signs out and is forgotten
        // on the device; the second sign-in is then a different player.
        using var run = new GatewayFixture();
        run.SignInGuest();
        run.Gateway.CreateNickname("먼저온사람");
        run.Gateway.Logout();
        run.Client.DeleteGuestInfo();
        run.SignInGuest();

        Assert.Equal(message, PlatformLogin.NicknameRefusal(text));
    }

    [Fact]
    public void Exactly_the_23_special_characters_are_refused()
    {
        const string special = "~!@#$%^&*()=+|\\/:;?\"<>'";
        Assert.Equal(23, special.Length);
        foreach (var c in special)
            Assert.True(PlatformLogin.CheckingSpecialText("a" + c + "b"), "passed: " + c);
        foreach (var c in " -_.,[]{}`가Aa0한")
            Assert.False(PlatformLogin.CheckingSpecialText("a" + c + "b"), "refused: " + c);
    }

    [Fact]
    public void The_banned_word_list_has_the_form_exact_matching_needs()
    {
        var lines = File.ReadAllLines(Path.Combine(ContentRoot.Find(), NickNameFilter.ContentPath));
        Assert.DoesNotContain(lines, l => l.Length == 0 || l.Any(char.IsWhiteSpace));
        Assert.Equal(lines.Length, lines.Distinct(StringComparer.Ordinal).Count());
        // Equal counts show that loading dropped or merged no line.
        Assert.Equal(lines.Length, NickNameFilter.filter.Count);
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^\p{IsHangulSyllables}+$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, "^[ -~]+$") && l.Any(char.IsUpper));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"\p{IsHangulSyllables}") && Regex.IsMatch(l, "[A-Za-z0-9]"));
        Assert.Contains(lines, l => l.EndsWith('#'));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^\p{IsHangulSyllables}+#[A-Za-z]+$"));
        // Matching is case-sensitive, which is also why "ANAL" passes above.
        Assert.Contains("God", NickNameFilter.filter);
        Assert.DoesNotContain("god", NickNameFilter.filter);
    }
}
