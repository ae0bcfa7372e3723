using LunchLine.Backend.Content;

namespace LunchLine.Platform.Backend;

/// <summary>
/// The settings supplied with the build that the game's backend gateway needs. The host binds them
/// from its appsettings.json (section "Backend"); ids left empty are taken from the shipped seed data.
/// </summary>
public sealed class BackendAppSettings
{
    /// <summary>The client application id (40 characters of hexadecimal groups joined by hyphens).</summary>
    public string AppId { get; set; } = "";

    /// <summary>The signature key; a secret, never logged.</summary>
    public string SignatureKey { get; set; } = "";

    /// <summary>Remote server URL (the desktop's --backend); empty for the embedded service.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>The stage chart's id.</summary>
    public string StageChartId { get; set; } = "";
    /// <summary>The id of the card draw table paid with coins.</summary>
    public string CoinDrawTableId { get; set; } = "";
    /// <summary>The id of the card draw table paid with gems (cash).</summary>
    public string GemDrawTableId { get; set; } = "";

    /// <summary>The fixed table of the one-card draw.</summary>
    public string SingleDrawTableId { get; set; } = "";

    /// <summary>The rank table (<c>rankUID</c>).</summary>
    public string RankTableId { get; set; } = "";

    /// <summary>The address password resets go to; the default is the placeholder the app ships with.</summary>
    public string PasswordResetEmail { get; set; } = "초기화된 비밀번호 받을 이메일 주소";

    /// <summary>The fixed password that the password change starts from (<c>updatedPW</c>).</summary>
    public string FixedPassword { get; set; } = "";

    /// <summary>The Google web client id issued for the app.</summary>
    public string GoogleWebClientId { get; set; } = "";

    /// <summary>Fills every empty id from the seed data's ids.</summary>
    public BackendAppSettings WithSeedIds(SeedIds ids)
    {
        if (StageChartId.Length == 0)
            StageChartId = ids.StageChartId;
        if (CoinDrawTableId.Length == 0)
            CoinDrawTableId = ids.CoinDrawTableId;
        if (GemDrawTableId.Length == 0)
            GemDrawTableId = ids.GemDrawTableId;
        if (SingleDrawTableId.Length == 0)
            SingleDrawTableId = ids.SingleDrawTableId;
        if (RankTableId.Length == 0)
            RankTableId = ids.RankTableId;
        return this;
    }
}
