using CurveKick.Engine;
using CurveKick.Engine.Ui;

namespace CurveKick.Desktop.Platform.Store;

using Text = CurveKick.Engine.Ui.Text;

/// <summary>
/// The desktop store's confirmation dialog (content "ui/store/confirm"): it shows the purchase the
/// store waits on and answers it — "buy" confirms, "cancel" refuses. For a product the player owns
/// already it says so, and "restore" delivers it again at no charge.
/// </summary>
internal sealed class StoreDialog : Component
{
    public const string TEMPLATE = "ui/store/confirm";

    public Text? productTitle;
    public Text? description;
    public Text? price;
    public GameObject? owned;
    public Button? buy;
    public Text? buyLabel;
    public Button? cancel;

    private DesktopStore? _store;

    public StorePurchaseRequest? Request { get; private set; }

    public void Show(DesktopStore store, StorePurchaseRequest request)
    {
        _store = store;
        Request = request;
        if (productTitle != null) productTitle.text = request.Title;
        if (description != null) description.text = request.Description;
        if (price != null) { price.text = request.Price; price.GameObject.SetActive(!request.AlreadyOwned); }
        owned?.SetActive(request.AlreadyOwned);
        if (buyLabel != null) buyLabel.term = request.AlreadyOwned ? "RESTORE" : "BUY";
        buy?.onClick.AddListener(Buy);
        cancel?.onClick.AddListener(Cancel);
    }

    private void Buy()
    {
        if (_store?.Pending == Request) _store?.Confirm();
    }

    private void Cancel()
    {
        if (_store?.Pending == Request) _store?.Cancel();
    }
}
