using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Monetisation;

/// Draws the house adverts in the scene: the banner strip at the top of the screen and the interstitial over
/// the whole window with its close control. Each advert shows the next of the game's own creatives.
public sealed class HouseAdvertBoard : Component, IHouseAdvertSurface
{
    private IBannerView? _banner;
    private IInterstitialAd? _interstitial;
    private Action? _closed;
    private int _nextBanner;
    private int _nextInterstitial = 1;

    public SceneObject? BannerStrip { get; set; }

    public Label? BannerTitle { get; set; }

    public Label? BannerLine { get; set; }

    public Image? BannerIcon { get; set; }

    public SceneObject? Interstitial { get; set; }

    public Label? InterstitialTitle { get; set; }

    public Label? InterstitialLine { get; set; }

    public Image? InterstitialIcon { get; set; }

    /// What the adverts say: title, line and icon name of each creative.
    public IReadOnlyList<HouseCreative> Creatives { get; set; } = [];

    public bool BannerShown => BannerStrip?.ActiveSelf == true;

    public bool InterstitialShown => Interstitial?.ActiveSelf == true;

    public void ShowBanner(IBannerView banner, AdSize size, AdPosition position)
    {
        _banner = banner;
        Fill(NextCreative(ref _nextBanner), BannerTitle, BannerLine, BannerIcon);
        BannerStrip?.SetActive(true);
    }

    public void RemoveBanner(IBannerView banner)
    {
        if (_banner != banner)
        {
            return;
        }
        _banner = null;
        BannerStrip?.SetActive(false);
    }

    public void ShowInterstitial(IInterstitialAd advert, Action closed)
    {
        _interstitial = advert;
        _closed = closed;
        Fill(NextCreative(ref _nextInterstitial), InterstitialTitle, InterstitialLine, InterstitialIcon);
        Interstitial?.SetActive(true);
    }

    public void RemoveInterstitial(IInterstitialAd advert)
    {
        if (_interstitial != advert)
        {
            return;
        }
        _interstitial = null;
        _closed = null;
        Interstitial?.SetActive(false);
    }

    /// The close control of the interstitial.
    public void CloseInterstitial()
    {
        var closed = _closed;
        _closed = null;
        _interstitial = null;
        Interstitial?.SetActive(false);
        closed?.Invoke();
    }

    private HouseCreative? NextCreative(ref int index)
    {
        if (Creatives.Count == 0)
        {
            return null;
        }
        var c = Creatives[index % Creatives.Count];
        index++;
        return c;
    }

    private static void Fill(HouseCreative? creative, Label? title, Label? line, Image? icon)
    {
        if (creative == null)
        {
            return;
        }
        if (title != null)
        {
            title.Text = creative.Title;
        }
        if (line != null)
        {
            line.Text = creative.Line;
        }
        if (icon != null)
        {
            icon.Picture = Zarn.Game.Scene.Art.Icon(creative.Icon);
        }
    }
}
