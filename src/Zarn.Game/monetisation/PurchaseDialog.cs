using Zarn.Platform.Input;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Monetisation;

/// The local purchase service's confirmation: names the pack and its price and waits for Buy or Cancel.
public sealed class PurchaseDialog : Component, IPurchaseConfirmation
{
    private Action<bool>? _answer;

    /// The dialog's window (dimmed backdrop and box); the scene builds it.
    public SceneObject? Window { get; set; }

    public Label? TitleLabel { get; set; }

    public Label? PriceLabel { get; set; }

    public Label? BuyCaption { get; set; }

    public bool IsOpen => _answer != null;

    public void Ask(ProductListing listing, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(listing);
        ArgumentNullException.ThrowIfNull(answer);
        if (_answer != null)
        {
            answer(false);
            return;
        }
        _answer = answer;
        if (TitleLabel != null)
        {
            TitleLabel.Text = listing.Title;
        }
        if (PriceLabel != null)
        {
            PriceLabel.Text = "Buy the " + listing.Title + " for " + listing.Price + "?";
        }
        if (BuyCaption != null)
        {
            BuyCaption.Text = "Buy " + listing.Price;
        }
        Window?.SetActive(true);
    }

    public void Confirm() => Answer(true);

    // Escape cancels while the dialog is up, as on any desktop dialog.
    protected override void OnEnable() => Engine.Events.KeyPressed += OnKey;

    protected override void OnDisable() => Engine.Events.KeyPressed -= OnKey;

    private void OnKey(Key key)
    {
        if (key == Key.Escape)
        {
            Cancel();
        }
    }

    public void Cancel() => Answer(false);

    private void Answer(bool buy)
    {
        var answer = _answer;
        if (answer == null)
        {
            return;
        }
        _answer = null;
        Window?.SetActive(false);
        answer(buy);
    }
}
