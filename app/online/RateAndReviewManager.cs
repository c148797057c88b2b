using Engine.Frame;
using Engine.Platform;

namespace TessaroApp.Online;

/// <summary>
/// Opens the application's page in the store for a rating and review. On Android the store app gets the market
/// link; in the development editor the store's web page opens in the browser; on any other platform (this desktop
/// build) nothing opens and both operations answer false. Each request makes a new one.
/// </summary>
public sealed class RateAndReviewManager
{
    /// <summary>The application's id in the store.</summary>
    public const string ApplicationId = "org.tessaro.game";

    /// <summary>The store's web page of the application.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=" + ApplicationId;

    /// <summary>The store app's link to the application.</summary>
    public const string MarketLink = "market://details?id=" + ApplicationId;

    /// <summary>The platform kind asked; the running application's unless a test gives one.</summary>
    public PlatformKind Platform { get; init; } = GameLoop.Current.Application.Platform;

    /// <summary>Whether there is a store page to open: on Android and in the editor, not on this desktop build.</summary>
    public bool HasStorePage => Platform is PlatformKind.Android or PlatformKind.Editor;

    /// <summary>Readies the store review: true on Android (after the next frame) and in the editor, false elsewhere.</summary>
    public async Task<bool> PrepareReviewAsync()
    {
        switch (Platform)
        {
            case PlatformKind.Android:
                await Frames.NextFrame();
                return true;
            case PlatformKind.Editor:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Opens the store page: true on Android and in the editor, false (nothing opened) elsewhere.</summary>
    public async Task<bool> ShowRateAndReviewAsync()
    {
        switch (Platform)
        {
            case PlatformKind.Android:
                await Frames.NextFrame();
                // The system hands the market link to the store app; the opener refuses it where no store app is.
                return GameLoop.Current.Application.OpenUrl(MarketLink);
            case PlatformKind.Editor:
                return GameLoop.Current.Application.OpenUrl(StoreWebPage);
            default:
                return false;
        }
    }
}
