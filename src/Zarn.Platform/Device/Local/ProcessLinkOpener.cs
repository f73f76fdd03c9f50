using System.Diagnostics;
using Zarn.Platform.Logging;

namespace Zarn.Platform.Device.Local;

/// Opens web links with the desktop's opener, passing the address as one argument and never through a shell.
public sealed class ProcessLinkOpener(ILog log, string opener = "xdg-open") : ILinkOpener
{
    public bool Open(string url)
    {
        if (!LinkRules.IsWebLink(url))
        {
            log.Warning("Refused to open a link that is not http or https.");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open the browser ({e.Message}).");
            return false;
        }
    }
}
