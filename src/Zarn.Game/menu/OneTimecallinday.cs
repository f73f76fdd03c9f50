using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// Opens the gift panel on the first start of each calendar day.
public sealed class OneTimecallinday : Component
{
    public SceneObject? Menu_Camera;
    public SceneObject? GiftPanel;
    private DateTime startDate;
    private List<string> splitdate = new();

    protected override void Start() => SetStartDate();

    private void SetStartDate()
    {
        var prefs = Engine.Preferences;
        var now = Engine.Device.Clock.Now;
        if (prefs.HasKey(PrefKeys.DateInitialized))
        {
            splitdate = DateText.Pieces(now);
            var stored = prefs.GetString(PrefKeys.DateInitialized);
            var today = DateText.Of(now);
            Engine.Log.Info($"Gift check: last {stored}, today {today}");
            if (stored != today)
            {
                prefs.SetString(PrefKeys.DateInitialized, DateText.Of(Engine.Device.Clock.Now));
                GiftPanel?.SetActive(true);
                Menu_Camera?.SetActive(false);
            }
            else
            {
                Menu_Camera?.SetActive(true);
            }
            return;
        }
        startDate = now;
        prefs.SetString(PrefKeys.DateInitialized, DateText.Of(startDate));
        GiftPanel?.SetActive(true);
        Menu_Camera?.SetActive(false);
    }
}
