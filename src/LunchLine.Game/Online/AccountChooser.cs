using System.Numerics;
using LunchLine.Game.Foundation;
using LunchLine.Game.Scenes;
using LunchLine.Platform.Core;
using LunchLine.Platform.Localization;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.SignIn;
using LunchLine.Platform.UI;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Online;

/// <summary>
/// The desktop's stand-in for the phone's Google and Apple sign-in sheets: a chooser over the app that lists the
/// device's accounts of the provider, adds one, or cancels. It takes the app focus while it is open and gives it
/// back before it reports, as the real sheets do; its ID tokens come from the local identity provider.
/// </summary>
public sealed class AccountChooser : Singleton<AccountChooser>, IPlatformSignIn
{
    /// <summary>Draw order: above the popup layer, as a system sheet is above the app.</summary>
    public const int SortOrder = 300;

    /// <summary>Rows of accounts the sheet shows (the newest ones).</summary>
    public const int VisibleAccounts = 4;

    public const string AddNameMissingText = "이름을 입력해 주세요.";

    private static readonly Color Sheet = Color.FromHex("FFFFFF");
    private static readonly Color GoogleBand = Color.FromHex("3C8D6E");
    private static readonly Color AppleBand = Color.FromHex("2B2B2B");
    private static readonly Color Row = Color.FromHex("F1ECE6");
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>The data folder whose identity provider signs the tokens; the gateway hands over the run's.</summary>
    public string? identityFolder;

    /// <summary>The device's identity provider, opened on the first sign-in (making its keys takes a moment).</summary>
    public LocalIdentityProvider? identity;

    public event Action<SignInResult>? Completed;

    private GameObject? _sheet;
    private Image? _band;
    private LocalizedLabel? _title;
    private readonly List<(Button Button, Label Initial, Label Name, Label Email)> _rows = [];
    private GameObject? _empty;
    private InputField? _newName;
    private Label? _hint;
    private string _provider = "";
    private string _clientId = "";
    private IReadOnlyList<LocalAccount> _shown = [];
    private ILogger? _log;

    /// <summary>True while the sheet is open.</summary>
    public bool IsOpen => _sheet is { ActiveSelf: true };

    /// <summary>The provider of the open sheet.</summary>
    public string Provider => _provider;

    /// <summary>The accounts the open sheet lists, top row first.</summary>
    public IReadOnlyList<LocalAccount> ShownAccounts => _shown;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance)
            return;
        _log = Engine.Log(nameof(AccountChooser));
        Build();
        _sheet!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        identity?.Dispose();
        identity = null;
        base.OnDestroy();
    }

    public bool Start(string provider, string clientId, out string error)
    {
        if (identity is null && !string.IsNullOrEmpty(identityFolder))
        {
            try
            {
                identity = LocalIdentityProvider.Open(identityFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.LogError("The sign-in accounts in {Folder} cannot be opened: {Reason}", identityFolder, e.Message);
            }
        }
        if (identity is null)
        {
            error = "The device has no sign-in accounts store.";
            return false;
        }
        if (IsOpen)
        {
            error = "A sign-in is already open.";
            return false;
        }
        error = string.Empty;
        _provider = provider;
        _clientId = clientId;
        _band!.Color = provider == SignInProviders.Apple ? AppleBand : GoogleBand;
        _title!.Key = provider == SignInProviders.Apple ? "Apple ID로 로그인" : "Google 계정 선택";
        _newName!.SetTextWithoutNotify(string.Empty);
        _hint!.Text = string.Empty;
        Refresh();
        _sheet!.SetActive(true);
        // The sheet is another app's screen: the game loses the focus while it is open.
        Engine.SetFocus(false);
        return true;
    }

    /// <summary>Signs in with the account of row <paramref name="index"/>.</summary>
    public void Choose(int index)
    {
        if (!IsOpen || index < 0 || index >= _shown.Count)
            return;
        var account = _shown[index];
        var token = identity!.IssueToken(account, _clientId);
        Finish(new SignInResult(_provider, true, string.Empty, token, account.Subject));
    }

    /// <summary>Adds an account named by the text field and lists it first.</summary>
    public void AddAccount()
    {
        var name = _newName?.Text.Trim() ?? string.Empty;
        if (name.Length == 0)
        {
            _hint!.GameObject.GetComponent<LocalizedLabel>()!.Key = AddNameMissingText;
            return;
        }
        identity!.AddAccount(_provider, name);
        _newName!.SetTextWithoutNotify(string.Empty);
        _hint!.Text = string.Empty;
        Refresh();
    }

    /// <summary>Types a name into the add-account field (the field also takes the keyboard).</summary>
    public InputField? NewNameField => _newName;

    public void Cancel()
    {
        if (IsOpen)
            Finish(SignInResult.Cancelled(_provider));
    }

    private void Finish(SignInResult result)
    {
        _sheet!.SetActive(false);
        Engine.SetFocus(true);
        _log?.LogInformation("Sign-in sheet closed: {Result}", result);
        Completed?.Invoke(result);
    }

    private void Refresh()
    {
        var all = identity!.Accounts(_provider);
        _shown = [.. all.Reverse().Take(VisibleAccounts)];
        for (var i = 0; i < _rows.Count; i++)
        {
            var (button, initial, name, email) = _rows[i];
            var has = i < _shown.Count;
            button.GameObject.SetActive(has);
            if (has)
            {
                initial.Text = _shown[i].DisplayName[..1].ToUpperInvariant();
                name.Text = _shown[i].DisplayName;
                email.Text = _shown[i].Email;
            }
        }
        _empty!.SetActive(_shown.Count == 0);
    }

    private void Build()
    {
        var res = Engine.Services.Resources;
        var root = GameObject;
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var sheet = SceneKit.Centered(root, "Sheet", Vector2.Zero, SceneKit.StageSize).GameObject;
        _sheet = sheet;
        SceneKit.Fill(sheet, "Dim", Dim, raycast: true);
        var frame = SceneKit.Panel(sheet, "Frame", Sheet, Vector2.Zero, new Vector2(900f, 1180f), centered: true, raycast: true).GameObject;
        _band = SceneKit.Panel(frame, "Band", GoogleBand, new Vector2(0f, 520f), new Vector2(900f, 140f), centered: true);
        var title = SceneKit.Text(frame, "Title", string.Empty, 56f, Color.White, new Vector2(0f, 520f), new Vector2(820f, 110f), centered: true);
        _title = title.GameObject.AddComponent<LocalizedLabel>();
        FormKit.Localized(frame, "Question", "LunchLine에서 사용할 계정을 선택하세요.", 40f, SceneKit.Ink, new Vector2(0f, 390f), new Vector2(820f, 80f));

        for (var i = 0; i < VisibleAccounts; i++)
        {
            var index = i;
            var button = SceneKit.Button(frame, "Account" + i, null, new Vector2(0f, 260f - (i * 150f)), new Vector2(800f, 130f), centered: true, color: Row);
            button.Clicked += () => Choose(index);
            var badge = SceneKit.Panel(button.GameObject, "Badge", Color.FromHex("E0672E"), new Vector2(-330f, 0f), new Vector2(90f, 90f), centered: true);
            var initial = SceneKit.Text(badge.GameObject, "Initial", string.Empty, 52f, Color.White, Vector2.Zero, new Vector2(90f, 90f), centered: true);
            var name = SceneKit.Text(button.GameObject, "Name", string.Empty, 44f, SceneKit.Ink, new Vector2(50f, 22f), new Vector2(620f, 56f), centered: true);
            name.Align = TextAlign.Left;
            var email = SceneKit.Text(button.GameObject, "Email", string.Empty, 32f, SceneKit.Ink.WithAlpha(0.65f), new Vector2(50f, -30f), new Vector2(620f, 44f), centered: true);
            email.Align = TextAlign.Left;
            _rows.Add((button, initial, name, email));
        }
        _empty = FormKit.Localized(frame, "NoAccounts", "이 기기에 계정이 없습니다. 아래에서 계정을 추가하세요.", 38f, SceneKit.Ink.WithAlpha(0.7f),
            new Vector2(0f, 100f), new Vector2(800f, 120f)).GameObject;

        _newName = FormKit.TextField(frame, "NewName", res.LoadPicture("ui/login/input_field"), new Vector2(-120f, -370f), new Vector2(560f, 110f), "새 계정 이름", 44f);
        var add = FormKit.LabelledButton(frame, "Add", res.LoadPicture("ui/buttons/btn_blank_blue"), GoogleBand, new Vector2(300f, -370f), new Vector2(200f, 110f), "계정 추가", 38f, Color.White);
        add.Clicked += AddAccount;
        _hint = SceneKit.Text(frame, "Hint", string.Empty, 34f, Color.FromHex("C0392B"), new Vector2(0f, -450f), new Vector2(800f, 50f), centered: true);
        _hint.GameObject.AddComponent<LocalizedLabel>();
        var cancel = FormKit.LabelledButton(frame, "Cancel", res.LoadPicture("ui/buttons/btn_blank_grey"), Row, new Vector2(0f, -530f), new Vector2(340f, 110f), "취소", 44f, SceneKit.Ink);
        cancel.Clicked += Cancel;
    }
}
