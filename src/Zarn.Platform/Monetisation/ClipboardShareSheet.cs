using Zarn.Platform.Device;

namespace Zarn.Platform.Monetisation;

/// The desktop's share sheet: the title and text go on the clipboard, ready to paste anywhere, and a toast
/// says so. The device's services are read when sharing, so a toast set up after start-up is the one used.
public sealed class ClipboardShareSheet(DeviceServices device, string copiedMessage = "Link copied to the clipboard") : IShareSheet
{
    public bool IsAvailable => true;

    public void Open(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var text = request.Title.Length == 0 ? request.Text : request.Title + "\n" + request.Text;
        device.Clipboard.SetText(text);
        device.Toast.Show(copiedMessage, 2f);
    }
}
