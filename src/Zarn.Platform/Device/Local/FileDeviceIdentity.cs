using System.Security.Cryptography;
using Zarn.Platform.Prefs;

namespace Zarn.Platform.Device.Local;

/// A random 128-bit identifier made on first use and kept in its own file, so deleting all preferences keeps it.
public sealed class FileDeviceIdentity : IDeviceIdentity
{
    public FileDeviceIdentity(string path)
    {
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (text.Length == 32 && text.All(Uri.IsHexDigit))
            {
                DeviceId = text;
                return;
            }
        }
        DeviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(DeviceId + "\n"));
    }

    public string DeviceId { get; }
}
