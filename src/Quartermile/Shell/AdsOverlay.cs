using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Platform;
using Quartermile.Scenes;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Shell;

/// <summary>
/// Draws what the desktop advertising service has on show (the top banner, the rectangle banner, the full-screen
/// house card with its skip button or countdown) and the share confirmation, over every scene. Lives on the
/// advertising component's object, so it survives scene changes with it.
/// </summary>
public sealed class AdsOverlay : Script
{
    private GameObject? _top, _rect, _card, _skip, _toast, _notice;
    private Text? _topText, _rectText, _cardTitle, _cardBody, _countdown, _noticeText;
    private int _noticeVersion = -1;
    private string? _noticePersistent;
    private string? _topSource, _rectSource, _cardSource;

    /// <summary>Adds the overlay to the advertising component's object once.</summary>
    public static AdsOverlay Ensure()
    {
        var host = AdsManager.Instance.gameObject;
        return host.GetComponent<AdsOverlay>() ?? host.AddComponent<AdsOverlay>();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var canvas = UiKit.Canvas("Ads canvas", order: 100);
        canvas.transform.SetParent(transform, false);
        var banner = new Color(0.1f, 0.12f, 0.16f, 0.96f);
        // At the top edge of the window, over the middle of the top bars, which keep it clear.
        _top = UiKit.Panel(canvas, "Top banner", UiKit.Top, new Vector2(0, -4), new Vector2(480, 56), banner);
        UiKit.Label(_top, "Tag", "AD", UiKit.Left, new Vector2(24, 0), new Vector2(36, 24), 14, TextAnchor.MiddleCenter, UiKit.Accent);
        _topText = UiKit.Label(_top, "Tip", "", UiKit.Left, new Vector2(66, 0), new Vector2(402, 50), 13, TextAnchor.MiddleLeft);
        // In the bottom-right corner, clear of the race's centred panels at every window shape.
        _rect = UiKit.Panel(canvas, "Rectangle banner", UiKit.BottomRight, new Vector2(-20, 20), new Vector2(300, 250), banner);
        UiKit.Label(_rect, "Tag", "AD", UiKit.TopLeft, new Vector2(26, -20), new Vector2(36, 24), 14, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label(_rect, "Heading", "QUARTERMILE TIP", UiKit.Top, new Vector2(0, -50), new Vector2(260, 30), 20, TextAnchor.MiddleCenter, UiKit.Accent);
        _rectText = UiKit.Label(_rect, "Tip", "", UiKit.Centre, new Vector2(0, -20), new Vector2(260, 150), 18);

        _card = UiKit.Backdrop(canvas, "House card", 0.9f, dimsBanners: false);
        var body = UiKit.Panel(_card, "Card", UiKit.Centre, Vector2.Zero, new Vector2(760, 400), new Color(0.07f, 0.08f, 0.11f, 1f));
        _cardTitle = UiKit.Label(body, "Title", "", UiKit.Top, new Vector2(0, -60), new Vector2(700, 60), 44, TextAnchor.MiddleCenter, UiKit.Accent);
        _cardBody = UiKit.Label(body, "Body", "", UiKit.Centre, new Vector2(0, 10), new Vector2(680, 120), 22);
        _countdown = UiKit.Label(body, "Countdown", "", UiKit.BottomLeft, new Vector2(40, 40), new Vector2(300, 40), 22, TextAnchor.MiddleLeft, UiKit.Muted);
        _skip = UiKit.Button(body, "SKIP", UiKit.BottomRight, new Vector2(-40, 36), new Vector2(170, 52), this, nameof(Skip), KeyCode.Space).gameObject;
        UiKit.AlsoEnter(_skip, hint: false);

        _toast = UiKit.Panel(canvas, "Share confirmation", UiKit.Bottom, new Vector2(0, 90), new Vector2(460, 56), new Color(0.1f, 0.45f, 0.2f, 0.95f));
        UiKit.Label(_toast, "Text", ClipboardShare.Confirmation, UiKit.Centre, Vector2.Zero, new Vector2(440, 50), 20);
        // Notices about the player's saved progress (repaired, reset, or not saved right now).
        // Top left: clear of the title, the banner, the race's progress bars and every control.
        _notice = UiKit.Panel(canvas, "Progress notice", UiKit.TopLeft, new Vector2(16, -16), new Vector2(340, 92), new Color(0.45f, 0.3f, 0.08f, 0.95f));
        _noticeText = UiKit.Label(_notice, "Text", "", UiKit.Centre, Vector2.Zero, new Vector2(324, 86), 14);
        foreach (var go in new[] { _top, _rect, _card, _toast, _notice }) go.SetActive(false);
    }

    /// <summary>Closes the card on show when it may be closed.</summary>
    public void Skip() => (PlatformSystem.Current.Advertising as HouseAdvertising)?.SkipCard();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var platform = PlatformSystem.Current;
        _toast!.SetActive(platform.Share is ClipboardShare { ConfirmationVisible: true });
        ShowNotice();
        if (platform.Advertising is not HouseAdvertising house) return;
        var ads = AdsManager.Instance;
        Banner(house, ads.TopBanner, _top!, _topText!, ref _topSource, 58);
        Banner(house, ads.RectangleBanner, _rect!, _rectText!, ref _rectSource, 24);
        DimBanners();
        var card = house.DisplayEnabled ? house.CurrentCard : null;
        _card!.SetActive(card is not null);
        if (card is null) return;
        _cardTitle!.text = card.Title;
        if (!ReferenceEquals(card.Body, _cardSource)) _cardBody!.text = Wrap(_cardSource = card.Body, 52);
        _skip!.SetActive(card.Skippable);
        int left = (int)MathF.Ceiling(card.SecondsLeft);
        if (card.Rewarded && !card.Skippable) _countdown?.SetNumber(left, "Reward in ", " s");
        else _countdown?.SetNumber(left, "Closes in ", " s");
    }

    private float _bannerDim = -1f;
    private Graphic[]? _bannerGraphics;
    private Color[]? _bannerColours;

    // A scene's dialog dims the window under it; the banners, drawn above every scene, take the same dimming
    // (their colours scaled as a black veil of that alpha would), so they never stay bright above a dialog.
    private void DimBanners()
    {
        var open = ModalBackdrop.Current;
        float dim = open is { Count: > 0 } ? Math.Clamp(open.Alpha, 0f, 1f) : 0f;
        if (dim == _bannerDim) return;
        _bannerDim = dim;
        if (_bannerGraphics is null)
        {
            _bannerGraphics = [.. _top!.GetComponentsInChildren<Graphic>(true), .. _rect!.GetComponentsInChildren<Graphic>(true)];
            _bannerColours = new Color[_bannerGraphics.Length];
            for (int i = 0; i < _bannerGraphics.Length; i++) _bannerColours[i] = _bannerGraphics[i].color;
        }
        float keep = 1f - dim;
        for (int i = 0; i < _bannerGraphics.Length; i++)
        {
            var c = _bannerColours![i];
            _bannerGraphics[i].color = new Color(c.r * keep, c.g * keep, c.b * keep, c.a);
        }
    }

    /// <summary>How much the banners are dimmed under a scene's dialog (0: not at all).</summary>
    internal float BannerDim => Math.Max(0f, _bannerDim);

    private void ShowNotice()
    {
        var notices = EngineRuntime.Current is { } runtime ? PlayerNotices.Of(runtime) : null;
        if (notices is null) return;
        double now = Time.unscaledTime;
        int version = now <= notices.VisibleUntil ? notices.Version : -1;
        if (version == _noticeVersion && ReferenceEquals(notices.Persistent, _noticePersistent)) return;
        _noticeVersion = version;
        _noticePersistent = notices.Persistent;
        string text = notices.Text(now);
        _noticeText!.text = Wrap(text, NoticeLineLength);
        _notice!.SetActive(text.Length > 0);
    }

    private const int NoticeLineLength = 44;

    /// <summary>The text broken into lines of at most <paramref name="width"/> characters at spaces.</summary>
    internal static string Wrap(string text, int width)
    {
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int lineStart = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int lineLength = sb.Length - lineStart;
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                sb.Append('\n');
                lineStart = sb.Length;
            }
            else if (lineLength > 0) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }

    private static void Banner(HouseAdvertising house, int banner, GameObject panel, Text text, ref string? shown, int lineLength)
    {
        bool on = banner >= 0 && house.IsBannerShowing(banner);
        panel.SetActive(on);
        if (!on) return;
        string tip = house.BannerText(banner);
        if (!ReferenceEquals(tip, shown)) text.text = Wrap(shown = tip, lineLength);
    }
}
